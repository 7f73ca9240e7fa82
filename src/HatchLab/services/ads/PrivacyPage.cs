using System.Diagnostics;
using HatchLab.Engine.Diagnostics;

namespace HatchLab.Services.Ads;

/// <summary>
/// Opens the privacy-policy page in the system's browser through the desktop's opener (xdg-open and its peers). The
/// address comes from the configuration: only an absolute http or https address is handed over, as one argument and
/// never through a shell.
/// </summary>
public static class PrivacyPage
{
    /// <summary>Openers tried in turn on Linux and the BSDs.</summary>
    public static readonly string[] UnixOpeners = { "xdg-open", "gio", "gnome-open", "kde-open", "sensible-browser" };

    /// <summary>Replaces the system's openers (true: the page opened); tests use it to stay off the real desktop.</summary>
    public static Func<string, bool>? Opener { get; set; }

    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    /// <summary>True when an opener took the address; false when there is none (the caller then shows the address).</summary>
    public static bool Open(string url)
    {
        if (!IsOpenable(url))
        {
            Log.Warning("[Ads] the privacy page address is not an http(s) address: " + url);
            return false;
        }
        if (Opener is { } opener) return opener(url);
        foreach (var (program, args) in Candidates(url))
        {
            if (Launch(program, args)) return true;
        }
        Log.Info("[Ads] no browser opener found for the privacy page " + url);
        return false;
    }

    private static IEnumerable<(string Program, string[] Args)> Candidates(string url)
    {
        if (OperatingSystem.IsWindows())
        {
            yield return ("explorer.exe", new[] { url });
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return ("open", new[] { url });
            yield break;
        }
        foreach (var opener in UnixOpeners)
        {
            if (FindOnPath(opener) is not { } path) continue;
            yield return (path, opener == "gio" ? new[] { "open", url } : new[] { url });
        }
    }

    private static bool Launch(string program, string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }

    private static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
