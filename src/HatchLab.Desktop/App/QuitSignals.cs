using System.Runtime.InteropServices;

namespace HatchLab.Desktop.App;

/// <summary>
/// Ctrl-C (SIGINT) and SIGTERM ask the game to quit as closing its window does: the frame loop ends at its next
/// frame, the world quits (progress saved, the analytics session kept), and the process exits with 128 + the
/// signal's number, as a shell expects of a program a signal stopped. A second signal while the game quits ends it
/// at once.
/// </summary>
internal static class QuitSignals
{
    public const int InterruptExitCode = 130;
    public const int TerminateExitCode = 143;

    private static int s_exitCode;
    private static PosixSignalRegistration? s_interrupt, s_terminate;

    /// <summary>Listens for the two signals from now on (once a process).</summary>
    public static void Listen()
    {
        if (s_interrupt is not null) return;
        s_interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        s_terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    /// <summary>Whether a signal asked the game to quit.</summary>
    public static bool Requested => Volatile.Read(ref s_exitCode) != 0;

    /// <summary>The exit code the signal calls for, or null when none came.</summary>
    public static int? ExitCode => Volatile.Read(ref s_exitCode) is var code and not 0 ? code : null;

    private static void OnSignal(PosixSignalContext context)
    {
        int code = context.Signal == PosixSignal.SIGINT ? InterruptExitCode : TerminateExitCode;
        // The first asks; a second is left to the system, which ends the process.
        if (Interlocked.CompareExchange(ref s_exitCode, code, 0) == 0) context.Cancel = true;
    }
}
