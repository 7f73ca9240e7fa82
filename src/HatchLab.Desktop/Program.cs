using HatchLab.Desktop.Demo;

namespace HatchLab.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--demo-scene"))
        {
            DemoOptions options;
            try
            {
                options = DemoOptions.Parse(args);
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine(DemoOptions.Usage);
                return 2;
            }
            return DemoApp.Run(options);
        }
        Console.WriteLine("HatchLab");
        return 0;
    }
}
