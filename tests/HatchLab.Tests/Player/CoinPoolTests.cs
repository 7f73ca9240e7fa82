using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Randomness;
using HatchLab.Players;

namespace HatchLab.Tests.Players;

public class CoinPoolTests
{
    private static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(0.02f);
    }

    [Fact]
    public void A_collected_coin_is_dropped_again_as_a_fresh_one()
    {
        // No worker of an earlier test for the coins to slide to.
        QvBehaviour.ClearRegistry();
        Rand.Seed(3);
        var world = World.Create();
        var template = GameObject.CreateTemplate("Money");
        template.Transform.LocalScale = new Vector3(0.5f);
        template.AddComponent<SphereCollider>().isTrigger = true;
        var money = template.AddComponent<Money>();
        var worker = new GameObject("Worker");
        worker.Transform.LocalScale = new Vector3(2f);

        Coins.Drop(money, new Vector3(1, 0, 1));
        var coin = Assert.Single(world.Roots, r => r.Name.StartsWith("Money", StringComparison.Ordinal)).GetComponent<Money>()!;
        Run(world, 60);
        // Picked up as the worker picks it up: trigger off, under the worker, then its slide's end.
        coin.GetComponent<Collider>()!.Enabled = false;
        coin.Transform.SetParent(worker.Transform, worldPositionStays: true);
        coin.Collected();
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.False(coin.IsDestroyed);

        Coins.Drop(money, new Vector3(-4, 0, 2));
        Assert.True(coin.GameObject.ActiveInHierarchy);
        Assert.Null(coin.Transform.Parent);
        Assert.Equal(new Vector3(0.5f), coin.Transform.LocalScale);
        Assert.True(coin.GetComponent<Collider>()!.Enabled);
        Assert.Equal(new Vector3(-4, 0, 2), coin.Transform.Position);
        // It hops again: its Start ran once more and set its jump going.
        Run(world, 10);
        Assert.True(coin.Transform.Position.Y > 0.1f, $"the coin did not hop: {coin.Transform.Position}");
        Assert.Single(world.Roots, r => r.Name.StartsWith("Money", StringComparison.Ordinal));
    }
}
