using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Desktop.App;
using HatchLab.Desktop.Cli;

namespace HatchLab.Desktop.Tests.App;

/// <summary>The renderer's late fight, built headless from the shipped content as --bench-fight builds it.</summary>
public sealed class BenchFightTests : IDisposable
{
    private readonly string _save = Path.Combine(Path.GetTempPath(), "hatchlab-bench-fight-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_save)) Directory.Delete(_save, recursive: true);
    }

    [Fact]
    public void The_titan_and_eight_robots_fight_the_elites_and_the_fight_never_ends()
    {
        using var boot = GameBoot.Start(new LaunchOptions { SaveDir = _save, Seed = BenchFight.Seed, Headless = true }, logToConsole: false, scene: BenchFight.Build);
        var fight = QvBehaviour.GAME!.currentMapManager.fightManager!;
        Assert.Equal(8, fight.enemies.Count(e => e.GameObject.Name.StartsWith("Elite", StringComparison.Ordinal)));

        // Longer than any fight of the game: lives topped up, nobody falls and the fight goes on.
        for (int i = 0; i < 60 * 60; i++) boot.World.Step(GameApp.HeadlessStep);

        Assert.True(fight.IsFighting);
        Assert.Equal((9, 9), (fight.creatures.Count, fight.enemies.Count));
        Assert.All(fight.creatures.Cast<Fighter>().Concat(fight.enemies), f => Assert.True(f.life > 0));
    }
}
