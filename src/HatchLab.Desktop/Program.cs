using HatchLab.Desktop.App;

namespace HatchLab.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        JitWarmUp.Start();
        return GameApp.RunCommandLine(args);
    }
}
