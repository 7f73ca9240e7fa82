using HatchLab.Desktop.Tests.Support;

namespace HatchLab.Desktop.Tests.App;

/// <summary>The real game walking its worker from a scripted key, headless.</summary>
public sealed class WorkerWalkRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-walk-" + Guid.NewGuid().ToString("N"));

    public WorkerWalkRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Holding_a_direction_key_runs_the_worker_and_the_log_file_shows_its_footsteps_until_the_key_is_let_go_but_the_console_does_not()
    {
        var log = Path.Combine(_folder, "run.log");
        var script = Path.Combine(_folder, "walk.txt");
        // Play from the home screen, then two seconds of running and two seconds standing.
        File.WriteAllText(script, "5 press Enter\n10 key-down W\n130 key-up W\n");
        var result = AppProcess.Run(["--headless", "--frames", "250", "--seed", "3", "--save-dir", Path.Combine(_folder, "save"),
            "--log-file", log, "--script", script], underXvfb: false, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.Output);
        var lines = File.ReadAllLines(log);
        int steps = lines.Count(l => l.Contains("[Worker] step Footstep", StringComparison.Ordinal));
        // The run clip strikes a foot twice every 0.6 s.
        Assert.InRange(steps, 5, 8);
        Assert.All(lines.Where(l => l.Contains("[Worker] step", StringComparison.Ordinal)), l => Assert.Contains(" DEBUG ", l));
        Assert.DoesNotContain("[Worker] step", result.Output);
    }
}
