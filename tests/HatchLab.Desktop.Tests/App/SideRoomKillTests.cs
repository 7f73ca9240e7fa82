using System.Diagnostics;
using System.Text.Json;
using HatchLab.Desktop.Tests.Support;

namespace HatchLab.Desktop.Tests.App;

/// <summary>
/// The game killed outright (SIGKILL, as a crash or a power cut would) while the play bot builds a robot or raises a
/// titan: the next start keeps both rooms and the money the save held, and the half-made robot or titan starts over
/// from its first part.
/// </summary>
public sealed class SideRoomKillTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-kill-" + Guid.NewGuid().ToString("N"));

    public SideRoomKillTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Save => Path.Combine(_folder, "save");

    private Dictionary<string, JsonElement> Prefs() =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(Save, "prefs.json")))!;

    /// <summary>Runs the game until it prints a line containing <paramref name="mark"/>, then kills it; the lines it printed.</summary>
    private static List<string> RunAndKillAt(IEnumerable<string> args, string mark, TimeSpan timeout)
    {
        var start = AppProcess.StartInfo(args, underXvfb: false);
        var lines = new List<string>();
        using var seen = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.Contains(mark, StringComparison.Ordinal)) seen.Set();
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool reached = seen.Wait(timeout);
        // Kill sends SIGKILL: nothing of the game's own closing runs.
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        lock (lines)
        {
            Assert.True(reached, $"'{mark}' never showed:\n" + string.Join('\n', lines.TakeLast(20)));
            return [.. lines];
        }
    }

    [Theory]
    [InlineData("Robot builder: ")]
    [InlineData("Titan: part 2 of 4 rising")]
    public void A_kill_during_a_build_keeps_the_rooms_and_the_money_and_the_next_start_builds_from_the_first_part(string killAt)
    {
        Directory.CreateDirectory(Save);
        File.WriteAllText(Path.Combine(Save, "prefs.json"),
            """{"MONEY1": 100000, "TUTORIAL1": 1, "关卡1": 12, "LABORATORY_ROBOTS1": 1, "LABORATORY_TITANS1": 1, "INCUBATOR_ROBOT1": 1}""");

        RunAndKillAt(["--headless", "--autoplay", "--seed", "1", "--frames", "36000", "--save-dir", Save, "--verbose"], killAt, TimeSpan.FromSeconds(90));

        var killed = Prefs();
        Assert.Equal(1, killed["LABORATORY_ROBOTS1"].GetInt32());
        Assert.Equal(1, killed["LABORATORY_TITANS1"].GetInt32());
        Assert.Equal(1, killed["INCUBATOR_ROBOT1"].GetInt32());
        int money = killed["MONEY1"].GetInt32();
        Assert.InRange(money, 1, 100000);

        var report = Path.Combine(_folder, "r.json");
        var again = AppProcess.Run(["--headless", "--autoplay", "--seed", "1", "--frames", "36000", "--save-dir", Save, "--report", report, "--verbose"],
            underXvfb: false, TimeSpan.FromSeconds(180));

        Assert.True(again.ExitCode == 0, again.Output);
        var lines = again.Output.Split('\n');
        Assert.DoesNotContain(lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        // Nothing of the half-made titan is kept: its first pump raises its first part again.
        Assert.Contains("Titan: part 1 of 4 rising", lines.First(l => l.Contains("Titan: part", StringComparison.Ordinal)));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var r = json.RootElement;
        Assert.True(r.GetProperty("robotsBuilt").GetInt32() >= 1, r.ToString());
        Assert.True(r.GetProperty("titansAssembled").GetInt32() >= 1, r.ToString());
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
    }
}
