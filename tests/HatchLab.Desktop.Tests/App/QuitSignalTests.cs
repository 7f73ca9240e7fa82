using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using HatchLab.Desktop.Tests.Support;
using HatchLab.Engine.Tests.Support;

namespace HatchLab.Desktop.Tests.App;

/// <summary>
/// Ctrl-C or a service manager's SIGTERM sent to the game's whole process group, as a terminal or a supervisor sends
/// it: the game closes as its window's close button closes it, with the signal's exit code.
/// </summary>
public sealed partial class QuitSignalTests : IDisposable
{
    private const int SIGINT = 2, SIGTERM = 15;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-signal-" + Guid.NewGuid().ToString("N"));

    public QuitSignalTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    private const string VirtualDisplayScript = """
        Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$1" 2>/dev/null &
        while [ ! -s "$1" ]; do sleep 0.05; done
        DISPLAY=":$(cat "$1")"; export DISPLAY
        shift
        exec "$@"
        """;

    public static TheoryData<bool, int, int> Signals => new()
    {
        { false, SIGINT, 130 },
        { false, SIGTERM, 143 },
        // On a virtual display SIGTERM ends the display too, while the game is still drawing on it.
        { true, SIGINT, 130 },
        { true, SIGTERM, 143 },
    };

    [SkippableTheory]
    [MemberData(nameof(Signals))]
    public void A_signal_saves_keeps_the_session_and_exits_with_its_code(bool windowed, int signal, int exitCode)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals to a process group are sent the Linux way");
        if (windowed) AppProcess.SkipWithoutXvfb();
        var save = Path.Combine(_folder, "save");
        var log = Path.Combine(_folder, "run.log");
        string[] args = [.. windowed ? new[] { "--no-msaa" } : ["--headless"], "--save-dir", save, "--log-file", log,
            "--services-url", "http://127.0.0.1:" + LocalHttpServer.FreePort()];
        // In a session of its own, so the signal reaches the whole group (the game and its display) and nothing else.
        var start = AppProcess.StartInfo(args, underXvfb: false);
        start.ArgumentList.Insert(0, start.FileName);
        if (windowed)
        {
            // A virtual display started as xvfb-run starts its own (in the background of a script, so a Ctrl-C
            // leaves it be) with the game in the script's place, so the exit code seen is the game's own.
            foreach (var a in new[] { "-c", VirtualDisplayScript, "virtual-display", Path.Combine(_folder, "display") }.Reverse())
                start.ArgumentList.Insert(0, a);
            start.ArgumentList.Insert(0, "sh");
        }
        start.FileName = "setsid";
        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            string running = windowed ? "First frame drawn" : "Running headless";
            Eventually(() => File.Exists(log) && ReadShared(log).Contains(running, StringComparison.Ordinal), TimeSpan.FromSeconds(90), "the game to run");

            Assert.Equal(0, Kill(-process.Id, signal));

            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit");
        }
        finally
        {
            process.WaitForExit(TimeSpan.FromSeconds(10));
            // The virtual display, and the game if it never quit.
            Kill(-process.Id, 9);
        }
        process.WaitForExit();
        string printed;
        lock (output) printed = output.ToString();
        Assert.True(process.ExitCode == exitCode, $"exit {process.ExitCode}:\n{printed}");
        var logged = ReadShared(log);
        Assert.True(logged.Contains("HatchLab closed.", StringComparison.Ordinal), printed + logged);
        Assert.Contains("\"Qv_PLAYER_LAUNCH_COUNT\": 1", File.ReadAllText(Path.Combine(save, "prefs.json")));
        Assert.Single(File.ReadAllLines(Path.Combine(save, "analytics-outbox.jsonl")));
        // Nothing of the window library's complaints about a display gone under it.
        Assert.DoesNotContain("X connection", printed);
        Assert.DoesNotContain("XIO", printed);
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    private static void Eventually(Func<bool> condition, TimeSpan timeout, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < timeout, "gave up waiting for " + what);
            Thread.Sleep(50);
        }
    }
}
