using System.Runtime;
using HatchLab.Desktop.Platform;

namespace HatchLab.Desktop.App;

/// <summary>
/// The runtime's multi-core compiling: each launch records which methods it compiled up to its first frame, and the
/// next launch compiles them on other cores ahead of the threads that call them (most of start-up is the runtime
/// compiling the content reader, the boot and the first frame). The record is a cache of this machine, not save
/// data: it lives in the user's cache folder, one file per installed build, and a launch without it is only slower.
/// </summary>
internal static class JitWarmUp
{
    // Held open, unshared, until the record is written: a second game running at the same time would otherwise read
    // the record while the first rewrites it, and the runtime does not survive reading a half-written one. The second
    // game then starts without the record.
    private static FileStream? s_owner;

    /// <summary>Whether this launch records without a record of an earlier one: a first launch, or the first since the cache was emptied.</summary>
    public static bool FirstLaunch { get; private set; }

    public static void Start(bool headless)
    {
        if (Folder() is not { } folder) return;
        string name = FileName(AppContext.BaseDirectory, headless);
        try
        {
            Directory.CreateDirectory(folder);
            s_owner = new FileStream(Path.Combine(folder, name + ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return;
        }
        FirstLaunch = !File.Exists(Path.Combine(folder, name));
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(name);
    }

    /// <summary>
    /// Ends the recording once the first frame is shown (headless: stepped), and the runtime writes the record then.
    /// A record kept until the end also held what the session did last (the analytics post at quit), which the next
    /// launch then compiled on its other cores, loading the HTTP stack and about 7 MB at start for a post made at the end.
    /// </summary>
    public static void StopRecording()
    {
        if (s_owner is null) return;
        ProfileOptimization.StartProfile(null);
        s_owner.Dispose();
        s_owner = null;
    }

    /// <summary>
    /// Ends a launch that never reached its first frame (a bad option, --help, a refused start) without the runtime's
    /// shutdown, which would write what it compiled as the record: the next launch would then miss the real one. Its
    /// output is written already (the console and the log file write each line through).
    /// </summary>
    public static void AbandonUnfinished(int exitCode)
    {
        if (s_owner is null || !ImmediateExit.IsAvailable) return;
        ImmediateExit.Now(exitCode);
    }

    /// <summary>The record's name for the build in <paramref name="baseDirectory"/>: two builds, or a build's windowed and headless runs, never overwrite each other's.</summary>
    internal static string FileName(string baseDirectory, bool headless = false) =>
        $"launch-{StableHash(baseDirectory):x16}{(headless ? "-headless" : "")}.jitprofile";

    // FNV-1a over the folder's characters: the same every run (string hashes are not), and no cryptography at start:
    // loading it for a file name cost the launch several milliseconds and the process about 5 MB.
    private static ulong StableHash(string text)
    {
        ulong hash = 14695981039346656037;
        foreach (char c in text)
        {
            hash ^= c;
            hash *= 1099511628211;
        }
        return hash;
    }

    /// <summary>"$XDG_CACHE_HOME/HatchLab" or "~/.cache/HatchLab" on Linux, the local application data's "HatchLab/Cache" elsewhere; null without either.</summary>
    private static string? Folder()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } cache && Path.IsPathRooted(cache))
                return Path.Combine(cache, "HatchLab");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return home.Length > 0 ? Path.Combine(home, ".cache", "HatchLab") : null;
        }
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return local.Length > 0 ? Path.Combine(local, "HatchLab", "Cache") : null;
    }
}
