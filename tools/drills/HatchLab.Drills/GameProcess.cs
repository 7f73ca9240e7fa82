using System.Diagnostics;

namespace HatchLab.Drills;

/// <summary>One run of the built game as a child process.</summary>
internal sealed record RunResult(int ExitCode, string Output, bool TimedOut, bool Killed, TimeSpan Took)
{
    /// <summary>A crash as opposed to an answer: a signal, the runtime's own unhandled-exception report, or a code the game never returns.</summary>
    public bool Crashed => !TimedOut && !Killed && (ExitCode is not (0 or 1 or 2) || Output.Contains("Unhandled exception", StringComparison.Ordinal));

    public IEnumerable<string> Lines(string level) =>
        Output.Split('\n').Where(l => l.StartsWith(level + " ", StringComparison.Ordinal));
}

internal sealed class GameProcess(string gameDll)
{
    public string GameDll { get; } = gameDll;

    /// <summary>Runs the game with <paramref name="args"/>; kills it after <paramref name="killAfter"/> when given, or on <paramref name="timeout"/>.</summary>
    public async Task<RunResult> RunAsync(IEnumerable<string> args, TimeSpan timeout, TimeSpan? killAfter = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // No sound card is needed; the game runs silently without one.
        start.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var limit = killAfter ?? timeout;
        bool killed = false, timedOut = false;
        using (var cts = new CancellationTokenSource(limit))
        {
            try
            {
                await process.WaitForExitAsync(cts.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
                if (killAfter is null) timedOut = true;
                else killed = true;
            }
        }
        return new RunResult(process.ExitCode, await stdout + await stderr, timedOut, killed, clock.Elapsed);
    }
}
