using HatchLab.Desktop.App;
using HatchLab.TestLab;

// The built-in test laboratory in the desktop app's window: every drawing feature at once, on engine objects
// built in code. Takes the game's options; with --bench-scene it is the busier renderer benchmark.
return GameApp.RunCommandLine(args, LabScene.Build);
