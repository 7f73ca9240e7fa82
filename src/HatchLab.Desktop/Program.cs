using HatchLab.Desktop.App;
using HatchLab.Desktop.Cli;

namespace HatchLab.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        return GameApp.Run(options);
    }
}
