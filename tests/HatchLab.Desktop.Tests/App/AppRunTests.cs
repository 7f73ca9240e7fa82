using System.Text.RegularExpressions;
using HatchLab.Desktop.Tests.Support;

namespace HatchLab.Desktop.Tests.App;

/// <summary>Runs the real game: headless, and in a window on a virtual X display when xvfb-run is installed.</summary>
public sealed class AppRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-app-" + Guid.NewGuid().ToString("N"));

    public AppRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_headless_run_boots_steps_its_frames_and_logs_to_the_file()
    {
        var log = Path.Combine(_folder, "run.log");
        var script = Path.Combine(_folder, "walk.txt");
        File.WriteAllText(script, "5 key-down W\n20 key-up W\n");
        var result = AppProcess.Run(["--headless", "--frames", "60", "--seed", "7", "--save-dir", Path.Combine(_folder, "save"),
            "--log-file", log, "--script", script], underXvfb: false, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.Output);
        var lines = File.ReadAllText(log);
        Assert.Contains("seed 7", lines);
        Assert.Contains("Running headless for 60 frames.", lines);
        Assert.Contains("HatchLab closed.", lines);
    }

    [Fact]
    public void The_terminal_shows_the_start_line_and_warnings_and_the_log_file_the_services_lines_and_a_game_without_a_collector_sends_nothing()
    {
        var log = Path.Combine(_folder, "run.log");
        var save = Path.Combine(_folder, "save");
        var script = Path.Combine(_folder, "late.txt");
        File.WriteAllText(script, "30 press Enter\n900 press Enter\n");
        string[] args = ["--headless", "--frames", "60", "--seed", "7", "--save-dir", save, "--log-file", log, "--script", script];

        var quiet = AppProcess.Run(args, underXvfb: false, TimeSpan.FromSeconds(60));
        var verbose = AppProcess.Run([.. args, "--verbose"], underXvfb: false, TimeSpan.FromSeconds(60));
        var version = AppProcess.Run(["--version"], underXvfb: false, TimeSpan.FromSeconds(30));

        Assert.True(quiet.ExitCode == 0, quiet.Output);
        var lines = quiet.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Collection(lines.Order(StringComparer.Ordinal),
            start => Assert.Matches($@"^INFO {Regex.Escape(version.Output.Trim())} starting: save folder .+, seed 7$", start),
            late => Assert.StartsWith("WARNING Script: 2 event(s) lie past the last frame", late));
        var logged = File.ReadAllText(log);
        Assert.Contains("[Fernwork] QvManager : Initialize !", logged);
        Assert.Contains("HatchLab closed.", logged);
        Assert.Contains("[Fernwork] QvManager : Initialize !", verbose.Output);
        // No collector is configured: nothing was sent, so nothing failed, and no session waits for one.
        Assert.DoesNotContain("HttpRequest", logged);
        Assert.False(File.Exists(Path.Combine(save, "analytics-outbox.jsonl")));
    }

    [Fact]
    public void A_script_s_quit_ends_the_run_at_its_moment_and_later_events_are_reported_unplayed()
    {
        var log = Path.Combine(_folder, "run.log");
        var script = Path.Combine(_folder, "quit.txt");
        File.WriteAllText(script, "0.5s quit\n2s key-down Enter\n");
        var result = AppProcess.Run(["--headless", "--frames", "100000", "--save-dir", Path.Combine(_folder, "save"),
            "--log-file", log, "--script", script], underXvfb: false, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.Output);
        var lines = File.ReadAllText(log);
        Assert.Contains("HatchLab closed.", lines);
        Assert.Contains("1 event(s) lie past the last frame", lines);
    }

    [Fact]
    public void A_bad_command_line_or_script_stops_before_the_game_starts()
    {
        var script = Path.Combine(_folder, "bad.txt");
        File.WriteAllText(script, "5 key-down Q\n");
        var badOption = AppProcess.Run(["--frames", "zero"], underXvfb: false, TimeSpan.FromSeconds(30));
        var unknown = AppProcess.Run(["--headless", "--frame", "5"], underXvfb: false, TimeSpan.FromSeconds(30));
        var badScript = AppProcess.Run(["--headless", "--script", script], underXvfb: false, TimeSpan.FromSeconds(30));
        // One line saying what is wrong and where the options are, not the whole help.
        Assert.Equal((2, "HatchLab: --frames needs a positive whole number (see --help)"), (badOption.ExitCode, badOption.Output.Trim()));
        Assert.Equal((2, "HatchLab: unknown option '--frame' (see --help)"), (unknown.ExitCode, unknown.Output.Trim()));
        Assert.Equal(2, badScript.ExitCode);
        Assert.Contains("'Q'", badScript.Output);
    }

    [Theory]
    [InlineData("", "content.json")]
    [InlineData("{ \"name\": \"lab\" }", "$.firstScene")]
    [InlineData("{ \"firstScene\": \"Scenes/Missing\" }", "Scenes/Missing")]
    [InlineData("{ \"firstScene\": \"Scenes/Broken\" }", "Scenes/Broken")]
    public void Missing_or_broken_content_stops_the_game_with_a_reason(string contentJson, string reason)
    {
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        if (contentJson.Length > 0)
        {
            File.WriteAllText(Path.Combine(content, "content.json"), contentJson);
            File.WriteAllText(Path.Combine(content, "Scenes", "Broken.json"), """{ "objects": [ { "name": "A", "colour": 1 } ] }""");
        }
        var result = AppProcess.Run(["--headless", "--frames", "5", "--content", content, "--save-dir", Path.Combine(_folder, "save")],
            underXvfb: false, TimeSpan.FromSeconds(60));
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("HatchLab cannot start", result.Output);
        Assert.Contains(reason, result.Output);
    }

    [SkippableFact]
    public void A_windowed_run_draws_the_scene_and_writes_a_screenshot()
    {
        AppProcess.SkipWithoutXvfb();
        var shot = Path.Combine(_folder, "frame.png");
        var result = AppProcess.Run(["--frames", "120", "--screenshot", shot, "--no-msaa", "--save-dir", Path.Combine(_folder, "save")],
            underXvfb: true, TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, result.Output);
        var image = PngReader.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = image.Pixels.Distinct().Count();
        Assert.True(colours > 200, $"the screenshot looks blank: {colours} distinct colours");
        // The middle of the picture is the lit floor, neither black nor the clear colour alone.
        Assert.True(image.Pixels.Count(p => p == 0) < image.Pixels.Length / 10, "too much of the picture is black");
    }

    [SkippableFact]
    public void The_launch_record_is_written_at_the_first_frame_before_the_analytics_post_at_quit()
    {
        AppProcess.SkipWithoutXvfb();
        var cache = Path.Combine(_folder, "cache");
        var log = Path.Combine(_folder, "run.log");
        var result = AppProcess.Run(["--frames", "30", "--no-msaa", "--save-dir", Path.Combine(_folder, "save"), "--log-file", log,
            "--services-url", "http://127.0.0.1:" + HatchLab.Engine.Tests.Support.LocalHttpServer.FreePort()],
            underXvfb: true, TimeSpan.FromSeconds(120), new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache });

        Assert.True(result.ExitCode == 0, result.Output);
        var lines = File.ReadAllLines(log);
        DateTime At(string text) => DateTime.Parse(Assert.Single(lines, l => l.Contains(text))[..24], null, System.Globalization.DateTimeStyles.RoundtripKind);
        var firstFrame = At("First frame drawn");
        // The run posts its session at quit (to a port nothing listens on), compiling the HTTP stack only then.
        var post = At("[POST]");
        var record = Assert.Single(Directory.GetFiles(Path.Combine(cache, "HatchLab"), "*.jitprofile"));
        var written = File.GetLastWriteTimeUtc(record);
        // Finished before the post: the next launch compiles (and loads) on its other cores what the start-up needed,
        // not what the last session did last.
        Assert.True(written >= firstFrame.AddMilliseconds(-1) && written < post, $"record written {written:O}, first frame {firstFrame:O}, post {post:O}");
    }

    [SkippableFact]
    public void The_first_launch_helper_builds_the_programs_the_game_s_opening_frames_use()
    {
        AppProcess.SkipWithoutXvfb();
        var helperCache = Path.Combine(_folder, "helper-cache");
        var helper = AppProcess.Run(["--warm-up-programs"], underXvfb: true, TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = helperCache });
        Assert.True(helper.ExitCode == 0, helper.Output);
        Assert.Equal("", helper.Output.Trim());

        // The game alone: a first launch leaves its launch record, so once the driver's cache is emptied the next
        // launch builds every program itself and starts no helper.
        var gameCache = Path.Combine(_folder, "game-cache");
        var environment = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = gameCache };
        string[] args = ["--frames", "2", "--no-msaa", "--save-dir", Path.Combine(_folder, "save")];
        Assert.Equal(0, AppProcess.Run(args, underXvfb: true, TimeSpan.FromSeconds(120), environment).ExitCode);
        var driverCache = Path.Combine(gameCache, "mesa_shader_cache");
        if (Directory.Exists(driverCache)) Directory.Delete(driverCache, recursive: true);
        Assert.Equal(0, AppProcess.Run(args, underXvfb: true, TimeSpan.FromSeconds(120), environment).ExitCode);

        // Each program the helper left in the driver's cache is one the game looks up there: the same shaders, the
        // same drawing states, the same window. (Where the driver keeps no disk cache there is nothing to compare.)
        static HashSet<string> Entries(string cache) => Directory.Exists(cache)
            ? Directory.GetFiles(cache, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(cache, f)).ToHashSet()
            : [];
        var built = Entries(Path.Combine(helperCache, "mesa_shader_cache"));
        var looked = Entries(driverCache);
        Assert.Subset(looked, built);
        // And the warm-up, which the helper runs, meets every program the opening frames draw with: the game's first
        // frame builds none of its own (each costs a first launch tens of milliseconds).
        Assert.Empty(looked.Except(built));
    }

    [SkippableFact]
    public void Without_a_sound_device_the_player_reads_one_line_and_the_sound_system_chatter_goes_to_the_log_file()
    {
        AppProcess.SkipWithoutXvfb();
        // A sound configuration with no device at all: the sound system complains about each one it tries.
        var noCards = Path.Combine(_folder, "no-cards.conf");
        File.WriteAllText(noCards, "");
        var log = Path.Combine(_folder, "run.log");
        var result = AppProcess.Run(["--frames", "5", "--no-msaa", "--save-dir", Path.Combine(_folder, "save"), "--log-file", log],
            underXvfb: true, TimeSpan.FromSeconds(120), new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = noCards });

        Assert.True(result.ExitCode == 0, result.Output);
        var audioLines = result.Output.Split('\n').Where(l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal) || l.Contains("audio device", StringComparison.Ordinal)).ToList();
        Assert.Equal(["WARNING Audio: no audio device could be opened; the game runs without sound."], audioLines.Select(l => l.Trim()));
        Assert.Contains(File.ReadAllLines(log), l => l.Contains(" DEBUG Audio device: ", StringComparison.Ordinal));
    }
}
