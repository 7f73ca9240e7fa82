namespace HatchLab.Desktop.Platform;

/// <summary>
/// Where the desktop layer reports what goes wrong around it (no audio device, a missing font).
/// Standard error until the game routes it to its own log.
/// </summary>
internal static class DesktopLog
{
    private static Action<string> _sink = message => Console.Error.WriteLine(message);
    private static Action<string> _info = message => Console.WriteLine(message);
    private static Action<string> _debug = _ => { };

    public static void Route(Action<string> warnings, Action<string>? info = null, Action<string>? debug = null)
    {
        _sink = warnings ?? throw new ArgumentNullException(nameof(warnings));
        _info = info ?? (message => Console.WriteLine(message));
        _debug = debug ?? (_ => { });
    }

    /// <summary>Detail kept for the log file only.</summary>
    public static void Debug(string message) => _debug(message);

    public static void Warning(string message) => _sink(message);

    public static void Info(string message) => _info(message);
}
