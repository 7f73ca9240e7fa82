using System.Diagnostics;

namespace HatchLab.Desktop.Tests.Support;

/// <summary>Runs the built game (copied beside the tests) as a child process and collects its output.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output);

    public static string AppPath => Path.Combine(AppContext.BaseDirectory, "HatchLab.Desktop.dll");

    public static string? XvfbRun { get; } = Find("xvfb-run");

    /// <summary>The cache folder of every game this test run starts (unless a test gives its own), removed when the run ends.</summary>
    public static string CacheFolder { get; } = MakeCacheFolder();

    private static string MakeCacheFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "hatchlab-test-cache-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the system cleans its temp folder eventually */ }
        };
        return folder;
    }

    /// <summary>
    /// Reports the test skipped where xvfb-run is missing: CI installs it (.ci/run), and a developer machine without
    /// it skips the tests that need a window, saying so.
    /// </summary>
    public static void SkipWithoutXvfb() =>
        Skip.If(XvfbRun is null, "xvfb-run is not installed (apt-get install xvfb xauth): a windowed run cannot be tested here.");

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
        using var process = Process.Start(StartInfo(args, underXvfb, environment))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {timeout.TotalSeconds:F0} s.");
        }
        return new Result(process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>How every test starts the game: its output redirected, in the test run's environment (see <see cref="Run"/>).</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, bool underXvfb, IReadOnlyDictionary<string, string?>? environment = null)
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
        // The shipped game sends nothing; a test that wants requests gives a collector. An origin the developer's
        // shell sets is not the test's.
        start.Environment.Remove("HATCHLAB_SERVICES_URL");
        // The launch records, the driver's shader cache and the like go to the test run's own cache folder, never
        // to the developer's.
        start.Environment["XDG_CACHE_HOME"] = CacheFolder;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return start;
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
