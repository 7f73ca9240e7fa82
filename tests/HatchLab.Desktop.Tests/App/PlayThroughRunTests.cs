/*
 * Drives the game in separate processes and judges it by what each run leaves behind: its exit
 * code, prefs.json in the save folder, its log and its screenshots. xUnit makes a new instance for
 * each test, so each works in its own folder, created in the constructor and deleted in Dispose.
 * Script writes the timed input a run plays back, and Prefs reads the save once the run has ended.
 */
using System.Text.Json;
using HatchLab.Desktop.Tests.Support;

namespace HatchLab.Desktop.Tests.App;

/// <summary>The real game played from the home screen by scripted input, as a player would.</summary>
public sealed class PlayThroughRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-play-" + Guid.NewGuid().ToString("N"));

    public PlayThroughRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Save => Path.Combine(_folder, "save");

    /// <summary>
    /// Parsed afresh from disk at each call, so call it after the game has exited; a run that wrote
    /// no prefs.json makes it throw.
    /// </summary>
    private Dictionary<string, JsonElement> Prefs() =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(Save, "prefs.json")))!;

    private string Script(string text)
    {
        var path = Path.Combine(_folder, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Two_launches_on_one_save_folder_count_two_and_keep_the_sample_and_first_timestamp()
    {
        // Both runs share one save folder, so the second finds the first one's prefs.json and must
        // count on from it: 1, then 2.
        for (int run = 0; run < 2; run++)
        {
            var result = AppProcess.Run(["--headless", "--frames", "20", "--save-dir", Save], underXvfb: false, TimeSpan.FromSeconds(60));
            Assert.True(result.ExitCode == 0, result.Output);
        }

        var prefs = Prefs();
        Assert.Equal(2, prefs["Qv_PLAYER_LAUNCH_COUNT"].GetInt32());
        Assert.Equal("1-control", prefs["Qv_PLAYER_SAMPLE"].GetString());
        Assert.True(prefs.ContainsKey("TIMESTAMP1"));
    }

    [Fact]
    public void Play_then_the_development_win_key_saves_level_two()
    {
        // Enter on frame 30 presses play and F5 on frame 60 wins; the run lasts 90 frames, so both
        // events fall inside it.
        var script = Script("30 press Enter\n60 press F5\n");
        var result = AppProcess.Run(["--headless", "--dev", "--frames", "90", "--save-dir", Save, "--script", script],
            underXvfb: false, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Equal(2, Prefs()["关卡1"].GetInt32());
    }

    [Fact]
    public void The_win_key_does_nothing_without_the_development_switch()
    {
        var script = Script("30 press Enter\n60 press F5\n");
        var result = AppProcess.Run(["--headless", "--frames", "90", "--save-dir", Save, "--script", script],
            underXvfb: false, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.Output);
        // Prefs throws when there is no prefs.json, so this also requires that the run saved its
        // preferences.
        Assert.False(Prefs().ContainsKey("关卡1"));
    }

    [SkippableFact]
    public void Pressing_play_and_holding_W_moves_the_worker_on_screen_with_footsteps_in_the_log()
    {
        AppProcess.SkipWithoutXvfb();
        var before = Path.Combine(_folder, "before.png");
        var after = Path.Combine(_folder, "after.png");
        var log = Path.Combine(_folder, "run.log");
        // W is held for 120 frames: two seconds at 60 frames per second.
        var script = Script($"20 press Enter\n60 screenshot {before}\n61 key-down W\n181 key-up W\n190 screenshot {after}\n");
        var result = AppProcess.Run(["--frames", "200", "--no-msaa", "--seed", "5", "--save-dir", Save, "--log-file", log, "--script", script],
            underXvfb: true, TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, result.Output);
        var a = PngReader.Read(before);
        var b = PngReader.Read(after);
        int changed = 0;
        // At 1280 by 720 there are 921,600 pixels, so more than 184,320 of them must differ.
        for (int i = 0; i < a.Pixels.Length; i++) if (a.Pixels[i] != b.Pixels[i]) changed++;
        // The camera follows the worker, so the whole laboratory slides by under it.
        Assert.True(changed > a.Pixels.Length / 5, $"only {changed} of {a.Pixels.Length} pixels changed");
        Assert.Contains(File.ReadAllLines(log), l => l.Contains("[Worker] step Footstep", StringComparison.Ordinal));
    }
}
