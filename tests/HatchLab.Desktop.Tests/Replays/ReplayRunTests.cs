/*
 * Runs the built game as a child process to record a session, then replays the file in a second
 * process and compares the reports and the saved prefs.json of the two. Recordings are made in a
 * window under Xvfb or headless, while the replays are headless. Each run must exit with code 0
 * before its files are read, so a crash is reported with the game's output. The last test covers
 * replays that are refused, which end with code 2 and a reason.
 */
using System.Text.Json.Nodes;
using HatchLab.Desktop.Autoplay;
using HatchLab.Desktop.Tests.Support;

namespace HatchLab.Desktop.Tests.Replays;

/// <summary>Records real sessions and plays them back in another process, as a developer replays a player's report.</summary>
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has a folder of its own and the same short
    /// names can be used again.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string In(string name) => Path.Combine(_folder, name);

    [SkippableFact]
    public void A_windowed_session_with_scripted_input_replays_headless_to_the_same_report_and_save()
    {
        AppProcess.SkipWithoutXvfb();
        // Play, then walk the worker about: the replay must reach the same money, unlocks and tutorial flags.
        File.WriteAllText(In("walk.txt"), "20 click 640 577\n1.5s key-down D\n3s key-up D\n3.2s key-down S\n5s key-up S\n5.2s key-down A\n7s key-up A\n");
        var save = In("save");
        // No recording is asked for: the windowed run leaves its session under the save folder by
        // itself.
        var recorded = AppProcess.Run(["--frames", "700", "--seed", "11", "--save-dir", save, "--script", In("walk.txt"), "--report", In("window.json")],
            underXvfb: true, TimeSpan.FromSeconds(120));
        Assert.True(recorded.ExitCode == 0, recorded.Output);
        string replay = Path.Combine(save, "replays", "last-session.hlreplay");
        Assert.True(File.Exists(replay), recorded.Output);

        // Neither the seed nor the script is passed again, so what the session depended on has to
        // come from the replay file. The save folder is a new one, as a replay refuses one that is
        // not empty.
        var replayed = AppProcess.Run(["--headless", "--replay", replay, "--save-dir", In("replayed"), "--report", In("replay.json")],
            underXvfb: false, TimeSpan.FromSeconds(60));

        Assert.True(replayed.ExitCode == 0, replayed.Output);
        Assert.Equal(GameFigures(In("window.json")), GameFigures(In("replay.json")));
        Assert.Equal(File.ReadAllText(Path.Combine(save, "prefs.json")), File.ReadAllText(Path.Combine(In("replayed"), "prefs.json")));
        // Two reports that both lacked the figure would still be equal, so its presence is checked
        // apart.
        Assert.Contains("\"coinsPickedUp\"", File.ReadAllText(In("replay.json")));
    }

    [SkippableFact]
    public void A_session_from_an_existing_save_replays_from_that_save_and_the_previous_window_replay_is_kept()
    {
        AppProcess.SkipWithoutXvfb();
        var save = In("save");
        // This run is only there to leave a save behind for the windows to start from.
        var first = AppProcess.Run(["--headless", "--autoplay", "--frames", "3000", "--seed", "3", "--save-dir", save], underXvfb: false, TimeSpan.FromSeconds(60));
        Assert.True(first.ExitCode == 0, first.Output);
        // Two windows share the save folder, so the second finds the first one's session and has
        // to keep it as the previous one.
        foreach (int run in new[] { 1, 2 })
        {
            var window = AppProcess.Run(["--autoplay", "--frames", "300", "--seed", "5", "--save-dir", save, "--report", In($"window{run}.json")],
                underXvfb: true, TimeSpan.FromSeconds(120));
            Assert.True(window.ExitCode == 0, window.Output);
        }
        var replays = Path.Combine(save, "replays");
        Assert.True(File.Exists(Path.Combine(replays, "previous-session.hlreplay")));

        // The last window started from the save the first two runs left: its replay brings that save along.
        var replayed = AppProcess.Run(["--headless", "--replay", Path.Combine(replays, "last-session.hlreplay"), "--save-dir", In("replayed"),
            "--report", In("replay.json")], underXvfb: false, TimeSpan.FromSeconds(60));
        Assert.True(replayed.ExitCode == 0, replayed.Output);
        // The last session belongs to the second window, so its report is the one to compare with.
        Assert.Equal(GameFigures(In("window2.json")), GameFigures(In("replay.json")));
        Assert.Equal(File.ReadAllText(Path.Combine(save, "prefs.json")), File.ReadAllText(Path.Combine(In("replayed"), "prefs.json")));
    }

    /// <summary>The report without what it measures of the machine (memory, time), which no replay repeats.</summary>
    private static string GameFigures(string reportPath)
    {
        var report = JsonNode.Parse(File.ReadAllText(reportPath))!.AsObject();
        // A measured member that is missing fails the test, so the list and the report cannot
        // drift apart unnoticed.
        foreach (var member in AutoplayReport.MeasuredMembers) Assert.True(report.Remove(member), $"the report has no '{member}'");
        return report.ToJsonString();
    }

    [Fact]
    public void A_replay_that_cannot_be_played_stops_with_the_reason()
    {
        File.WriteAllText(In("notes.hlreplay"), "not a replay");
        var garbage = AppProcess.Run(["--headless", "--replay", In("notes.hlreplay")], underXvfb: false, TimeSpan.FromSeconds(30));
        Assert.Equal(2, garbage.ExitCode);
        Assert.Contains("not a HatchLab replay", garbage.Output);

        // Makes a valid replay and fills the save folder at once, so the refusal below can only
        // come from the folder. The replay lies beside that folder, not in it.
        var recorded = AppProcess.Run(["--headless", "--frames", "30", "--save-dir", In("save"), "--record", In("s.hlreplay")], underXvfb: false, TimeSpan.FromSeconds(30));
        Assert.True(recorded.ExitCode == 0, recorded.Output);
        // The player's own save folder is never overwritten by a replay's start.
        var onto = AppProcess.Run(["--headless", "--replay", In("s.hlreplay"), "--save-dir", In("save")], underXvfb: false, TimeSpan.FromSeconds(30));
        Assert.Equal(2, onto.ExitCode);
        Assert.Contains("not empty", onto.Output);
    }
}
