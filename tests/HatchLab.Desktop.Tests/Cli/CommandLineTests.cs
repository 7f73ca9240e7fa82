using HatchLab.Desktop.App;
using HatchLab.Desktop.Cli;
using HatchLab.Engine;

namespace HatchLab.Desktop.Tests.Cli;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = LaunchOptions.Parse(new[] { "--save-dir", "/tmp/s", "--seed", "-7", "--frames", "120", "--screenshot", "a.png",
            "--screenshot-at", "100", "--window", "800x600", "--script", "s.txt", "--log-file", "l.txt", "--dev", "--no-msaa" }, out var error)!;
        Assert.Null(error);
        Assert.Equal(("/tmp/s", -7, 120, "a.png", 100, 800, 600), (o.SaveDir, o.Seed, o.Frames, o.ScreenshotPath, o.ScreenshotAt, o.Width, o.Height));
        Assert.True(o.DevKeys && o.SeedGiven && !o.Headless && !o.BenchScene && o.Msaa == false);
        Assert.True(LaunchOptions.Parse(new[] { "--msaa" }, out _)!.Msaa == true && LaunchOptions.Parse([], out _)!.Msaa is null);
        Assert.Equal(("s.txt", "l.txt"), (o.ScriptPath, o.LogFile));

        var headless = LaunchOptions.Parse(new[] { "--headless", "--frames", "5" }, out _)!;
        Assert.True(headless.Headless);
        var bot = LaunchOptions.Parse(new[] { "--autoplay", "--report", "r.json" }, out _)!;
        Assert.True(bot.Autoplay);
        Assert.Equal("r.json", bot.ReportPath);
        var bench = LaunchOptions.Parse(new[] { "--bench-scene" }, out _)!;
        Assert.True(bench.BenchScene);
        // The late fight is the same benchmark on another scene, the same fight each run unless a seed is given.
        var fight = LaunchOptions.Parse(new[] { "--bench-fight" }, out _)!;
        Assert.True(fight.BenchScene && fight.BenchFight && !fight.SeedGiven);
        Assert.Equal(LaunchOptions.Parse(new[] { "--bench-fight" }, out _)!.Seed, fight.Seed);
        Assert.Equal(3, LaunchOptions.Parse(new[] { "--bench-fight", "--seed", "3" }, out _)!.Seed);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--window", "100x100")]
    [InlineData("--window", "1280")]
    [InlineData("--seed")]
    [InlineData("--bogus")]
    [InlineData("--screenshot-at", "5")]
    [InlineData("--save-dir", "--headless")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--headless", "--bench-scene")]
    [InlineData("--headless", "--bench-fight")]
    [InlineData("--replay", "r.hlreplay", "--bench-fight")]
    [InlineData("--screenshot", "a.bmp")]
    [InlineData("--report")]
    [InlineData("--autoplay-device", "mouse")]
    [InlineData("--autoplay-device", "1")]
    public void Bad_options_get_a_message(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Theory]
    [InlineData("--content")]
    [InlineData("--log-file")]
    [InlineData("--save-dir")]
    [InlineData("--script")]
    [InlineData("--screenshot")]
    [InlineData("--seed")]
    [InlineData("--window")]
    public void An_empty_value_is_refused_naming_the_option(string option)
    {
        foreach (var empty in new[] { "", "  " })
        {
            Assert.Null(LaunchOptions.Parse(new[] { "--headless", option, empty, "--frames", "5" }, out var error));
            Assert.Equal($"{option} was given an empty value", error);
        }
    }

    [Fact]
    public void Script_events_come_due_by_frame_and_by_time_once_each()
    {
        var script = InputScript.Parse("""
            # press Play, then walk
            10 click 640 600
            0.5s key-down W
            2.5s key-up W
            90 screenshot shot.png
            """);
        var seen = new List<string>();
        // At 60 frames a second 0.5 s falls on frame 30 and 2.5 s on frame 150, so the screenshot
        // at frame 90 comes before the key-up written above it. The click gives two events, down
        // on frame 10 and up on 11.
        for (int frame = 1; frame <= 200; frame++)
            script.Due(frame, frame / 60.0, e => seen.Add($"{frame}:{e.Action}:{e.Key}"));
        Assert.Equal(new[] { "10:PointerDown:", "11:PointerUp:", "30:KeyDown:W", "90:Screenshot:", "150:KeyUp:W" }, seen);
        Assert.True(script.Finished);
    }

    [Fact]
    public void Script_seconds_follow_the_game_clock_not_the_wall_clock()
    {
        var world = World.Create();
        // A one-second hitch of the window moves play on by the longest frame the game follows, not by a second.
        world.Step(1f);
        var script = InputScript.Parse("0.5s key-down W");
        bool due = false;

        script.Due(2, GameApp.ScriptSeconds(world), _ => due = true);

        Assert.True(world.Clock.RealTime >= 1.0);
        Assert.False(due);
        Assert.Equal(world.Clock.GameTime, GameApp.ScriptSeconds(world));
    }

    [Theory]
    [InlineData("x click 1 2", "bad frame")]
    [InlineData("5 jump", "unknown action")]
    [InlineData("5 click 1", "needs more arguments")]
    [InlineData("-1s key-down W", "bad time")]
    [InlineData("NaNs key-down W", "bad time")]
    [InlineData("Infinitys key-down W", "bad time")]
    [InlineData("1e400s key-down W", "bad time")]
    [InlineData("5 click NaN 2", "bad number 'NaN'")]
    [InlineData("5 pointer-move 1 1e39", "bad number '1e39'")]
    [InlineData("5 pointer-down -Infinity 3", "bad number")]
    [InlineData("5 key-down Q", "unknown key 'Q'")]
    [InlineData("5 press F13", "unknown key 'F13'")]
    public void Script_faults_name_the_line(string line, string problem)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# header\n" + line, "run.txt"));
        Assert.Contains("run.txt:2", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
