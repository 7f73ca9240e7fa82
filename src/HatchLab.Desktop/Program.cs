using HatchLab.Desktop.App;

namespace HatchLab.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        if (args is [ProgramWarmUpHelper.Argument]) return ProgramWarmUpHelper.Run();
        // A headless run keeps a record of its own: it compiles no renderer, and it must not replace the window's.
        JitWarmUp.Start(headless: Array.IndexOf(args, "--headless") >= 0);
        QuitSignals.Listen();
        int code = GameApp.RunCommandLine(args);
        // A run a signal stopped says so by its exit code, whatever else it came to.
        if (QuitSignals.ExitCode is { } signalled) code = signalled;
        // A launch that never reached its first frame (a bad option, a refused start) leaves no record of it.
        JitWarmUp.AbandonUnfinished(code);
        return code;
    }
}
