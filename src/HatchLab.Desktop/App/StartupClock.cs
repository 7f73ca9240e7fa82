using System.Diagnostics;

namespace HatchLab.Desktop.App;

/// <summary>How long ago the process started, as the operating system counts it (runtime start-up included).</summary>
internal static class StartupClock
{
    public static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }
}
