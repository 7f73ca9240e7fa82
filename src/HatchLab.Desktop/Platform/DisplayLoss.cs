using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HatchLab.Desktop.App;
using HatchLab.Engine.Diagnostics;

namespace HatchLab.Desktop.Platform;

/// <summary>
/// The X display going away under the game: a virtual display stopped together with it (Ctrl-C or SIGTERM sent to
/// the whole group), or a server that died. The X library's own answer prints "connection broken" and ends the
/// process on the spot, saving nothing; this one lets the game save and close (<see cref="Closing"/>) and exits
/// with the signal's code, or 1 when no signal came.
/// </summary>
internal static unsafe partial class DisplayLoss
{
    // A signal that stopped the display reaches the game at the same moment, but may be read a little after the
    // display's end is noticed.
    private static readonly TimeSpan SignalGrace = TimeSpan.FromMilliseconds(200);

    private static int s_lost;
    private static bool s_watching;

    /// <summary>Saves and closes what can be closed without a display; returns the exit code when no signal came.</summary>
    public static Func<int>? Closing { get; set; }

    /// <summary>Takes over the X library's answer to a lost display (once; from before the window opens).</summary>
    public static void Watch()
    {
        if (s_watching || !ImmediateExit.IsAvailable) return;
        try
        {
            SetIOErrorHandler(&OnDisplayLost);
            s_watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library: the window library runs on something else, which ends its own way.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnDisplayLost(IntPtr display)
    {
        int code = 1;
        // Closing draws nothing, but should it reach the display again this ends the process at once.
        if (Interlocked.Exchange(ref s_lost, 1) == 0)
        {
            try
            {
                var waited = System.Diagnostics.Stopwatch.StartNew();
                while (!QuitSignals.Requested && waited.Elapsed < SignalGrace) Thread.Sleep(10);
                if (Closing is { } closing) code = closing();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Closing the game after its display went away");
            }
        }
        ImmediateExit.Now(QuitSignals.ExitCode ?? code);
        return 0;
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XSetIOErrorHandler")]
    private static partial IntPtr SetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
