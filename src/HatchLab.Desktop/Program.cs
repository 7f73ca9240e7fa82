using HatchLab.Desktop.App;

namespace HatchLab.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        if (args is [ProgramWarmUpHelper.Argument]) return ProgramWarmUpHelper.Run();
        // A headless run keeps a record of its own: it compiles no renderer, and it must not replace the window's.
        JitWarmUp.Start(headless: Array.IndexOf(args, "--headless") >= 0);
        return GameApp.RunCommandLine(args);
    }
}
