namespace HatchLab.Desktop.Platform;

/// <summary>
/// Where the desktop layer reports what goes wrong around it (no audio device, a missing font).
/// Standard error until the game routes it to its own log.
/// </summary>
public static class DesktopLog
{
    private static Action<string> _sink = message => Console.Error.WriteLine(message);

    public static void Route(Action<string> sink) => _sink = sink ?? throw new ArgumentNullException(nameof(sink));

    public static void Warning(string message) => _sink(message);
}
