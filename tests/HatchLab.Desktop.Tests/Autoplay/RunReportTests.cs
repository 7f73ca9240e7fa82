using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Desktop.App;
using HatchLab.Desktop.Autoplay;
using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Tests.Support;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Desktop.Tests.Autoplay;

/// <summary>What a run's report counts, on the shipped game: the fighters of each fight and the full-screen cards.</summary>
public sealed class RunReportTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-report-" + Guid.NewGuid().ToString("N"));

    public RunReportTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        LaunchFlags.Development = false;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_fights_lineup_counts_the_fighters_that_join_it_after_it_started()
    {
        using var run = new AutoplayRun(autoplay: false, reportPath: null);
        using var boot = GameBoot.Start(new LaunchOptions { SaveDir = Path.Combine(_folder, "save"), Seed = 11, DevKeys = true }, logToConsole: false);
        var loop = new GameLoop(boot, null, run);
        void Step(int frames)
        {
            for (int i = 0; i < frames; i++) loop.Step(default, default, GameApp.HeadlessStep);
        }
        Step(2);
        var game = QvBehaviour.GAME!;
        var manager = game.currentMapManager.fightManager!;
        Assert.True(DevCommands.Request(DevCommand.StartFight));
        for (int i = 0; i < 600 && !manager.IsFighting; i++) Step(1);
        Assert.True(manager.IsFighting);
        var atStart = manager.creatures.Select(LevelLog.KindOf).ToList();

        // A robot made during the fight joins it through the queue, the fight's own list.
        var robot = EngineObject.Instantiate(Assets.Library!.LoadTemplate("Templates/Creatures/Robot")!).GetComponent<Creature>()!;
        manager.creatures.Add(robot);
        Step(2);
        Assert.True(DevCommands.Request(DevCommand.LoseLevel));
        for (int i = 0; i < 600 && game.state == Game.States.Playing; i++) Step(1);
        Step(1);

        var fight = Assert.Single(run.Report().Levels);
        Assert.Equal("LOSE", fight.Result);
        var expected = atStart.Append(LevelLog.ROBOT).GroupBy(k => k).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), fight.Fighters!.OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    [Fact]
    public void A_card_shown_without_the_bot_is_counted_with_the_time_spent_under_it()
    {
        var script = Path.Combine(_folder, "card.txt");
        // Level 1 and its tutorial bring no interstitial, level 2's Next only arms the pacing; level 3 is won past the
        // shipped three minutes and its Next at 186 s brings the card; it is closed at 192 s, after its countdown.
        File.WriteAllText(script, "60 press Enter\n1500 press F5\n1560 press Enter\n2400 press F5\n2460 press Enter\n"
            + "11100 press F5\n11160 press Enter\n11300 press Enter\n11520 press Enter\n");
        var report = Path.Combine(_folder, "r.json");

        var result = AppProcess.Run(["--headless", "--dev", "--frames", "11700", "--save-dir", Path.Combine(_folder, "save"), "--script", script, "--report", report],
            underXvfb: false, TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, result.Output);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        var r = json.RootElement;
        Assert.Equal(1, r.GetProperty("adsShown").GetInt32());
        // Up from the frame after Next to the frame of the close: 360 frames of 1/60 s.
        Assert.Equal(6.0, r.GetProperty("adSeconds").GetDouble(), 1);
        // The game clock stood still under the card: with it the run's 195 s are all there.
        Assert.Equal(11700 / 60.0, r.GetProperty("gameSeconds").GetDouble() + r.GetProperty("adSeconds").GetDouble(), 1);
    }
}
