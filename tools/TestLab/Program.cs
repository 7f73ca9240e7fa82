using HatchLab.Desktop.App;
using HatchLab.Desktop.Cli;
using HatchLab.TestLab;

// The built-in test laboratory in the desktop app's window: every drawing feature at once, on engine objects
// built in code. Takes the game's options; with --bench-scene it is the busier renderer benchmark.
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
return GameApp.Run(options, LabScene.Build);
