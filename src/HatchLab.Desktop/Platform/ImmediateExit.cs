using System.Runtime.InteropServices;

namespace HatchLab.Desktop.Platform;

/// <summary>
/// Ends the process on the spot, past the runtime's shutdown and every exit handler: for a launch whose shutdown
/// would write something it must not (the launch record of a refused start), or whose display is gone under it.
/// </summary>
internal static partial class ImmediateExit
{
    public static bool IsAvailable => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>Flushes the console and exits with <paramref name="exitCode"/>; never returns.</summary>
    public static void Now(int exitCode)
    {
        if (!IsAvailable) throw new PlatformNotSupportedException("An immediate exit needs a C library's _exit.");
        Console.Out.Flush();
        Console.Error.Flush();
        SysExit(exitCode);
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void SysExit(int status);
}
