using System.Diagnostics;

namespace HatchLab.Desktop.Tests.Support;

/// <summary>Runs the built game (copied beside the tests) as a child process and collects its output.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output);

    public static string AppPath => Path.Combine(AppContext.BaseDirectory, "HatchLab.Desktop.dll");

    public static string? XvfbRun { get; } = Find("xvfb-run");

    /// <summary>
    /// True (having said why) where xvfb-run is missing: CI installs it (.ci/run), and a developer machine without it
    /// skips the test that needs a window.
    /// </summary>
    public static bool SkipsWindowedRun(string what)
    {
        if (XvfbRun is not null) return false;
        Console.WriteLine($"xvfb-run is not installed: {what} is skipped (apt-get install xvfb xauth).");
        return true;
    }

    /// <summary>A copy of the shipped content folder in <paramref name="folder"/>/content, for a run to change.</summary>
    public static string CopyOfShippedContent(string folder)
    {
        string content = Path.Combine(folder, "content");
        string shipped = HatchLab.Engine.Content.ContentLibrary.FindDefaultRoot();
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return content;
    }

    /// <summary>Runs the game; <paramref name="environment"/> sets variables for it, a null value removing one.</summary>
    public static Result Run(IEnumerable<string> args, bool underXvfb, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(underXvfb ? XvfbRun! : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (underXvfb)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(AppPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        // The CI machine has no sound card: ALSA's null device lets the audio layer open (or fail) quietly.
        var alsa = Path.Combine(RepositoryRoot(), "tools", "ci", "alsa-null.conf");
        if (File.Exists(alsa)) start.Environment["ALSA_CONFIG_PATH"] = alsa;
        // The game's publisher requests go to a local port nothing listens on, unless the test gives a collector.
        start.Environment["HATCHLAB_SERVICES_URL"] = "http://127.0.0.1:" + HatchLab.Engine.Tests.Support.LocalHttpServer.FreePort();
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {timeout.TotalSeconds:F0} s.");
        }
        return new Result(process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HatchLab.slnx"))) return dir.FullName;
        return AppContext.BaseDirectory;
    }

    private static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
