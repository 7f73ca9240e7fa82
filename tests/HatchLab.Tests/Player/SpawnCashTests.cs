/*
 * Checks how Player.SpawnCash turns an amount into coins and a sound. The test boots the services,
 * builds a coin template and a worker by hand, spawns, then inspects the world's root objects and
 * the active voices. The audio backend is static, so it is set before the boot and replaced again
 * in the finally block, even when an assertion fails.
 */
using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Audio;
using HatchLab.Players;
using HatchLab.Tests.Services;

namespace HatchLab.Tests.Players;

public class SpawnCashTests
{
    /// <summary>
    /// The coin count is the quantity divided by ten, rounded down: 95 gives 9, and 9 gives none
    /// yet still rings.
    /// </summary>
    [Theory]
    [InlineData(95, 9)]
    [InlineData(10, 1)]
    [InlineData(9, 0)]
    [InlineData(0, 0)]
    public void Cash_comes_as_one_coin_per_ten_around_the_worker_and_always_rings(int quantity, int coins)
    {
        using var h = new ServicesHarness();
        var audio = new SilentAudioBackend();
        AudioSystem.Backend = audio;
        try
        {
            h.Config.SoundEffect = true;
            h.Boot().dataManager!.SetSoundEffect(true);
            var template = GameObject.CreateTemplate("Money");
            var money = template.AddComponent<Money>();
            new GameObject("Resources").AddComponent<ResourcesManager>().moneyPref = money;
            var worker = new GameObject("Worker");
            worker.Transform.Position = new Vector3(3, 0, -2);
            var control = worker.AddComponent<CharacterControl>();
            var player = worker.AddComponent<Player>();
            player.characterControl = control;

            player.SpawnCash(quantity);

            // The template's name has the same prefix, but it is not among the roots: the rows
            // that expect 0 coins would fail if it were.
            var spawned = World.Current.Roots.Where(r => r.Name.StartsWith("Money", StringComparison.Ordinal)).ToList();
            Assert.Equal(coins, spawned.Count);
            foreach (var coin in spawned)
            {
                // Measured from the worker, who stands away from the origin on purpose: at (3, 0,
                // -2) a coin may land at X 0.5 to 5.5 and Z -4.5 to 0.5, at height 0.75.
                var offset = coin.Transform.Position - worker.Transform.Position;
                Assert.InRange(offset.X, -2.5f, 2.5f);
                Assert.InRange(offset.Z, -2.5f, 2.5f);
                Assert.Equal(0.75f, offset.Y, 4);
                var m = coin.GetComponent<Money>()!;
                Assert.True(m.isJump && m.isGoToPlayer);
            }
            Assert.Single(audio.ActiveVoices(), v => v.Clip!.Name == Player.CASH_SOUND);
        }
        finally
        {
            AudioSystem.Backend = new SilentAudioBackend();
        }
    }
}
