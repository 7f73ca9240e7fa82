using System.Diagnostics;
using HatchLab.Desktop.Rendering;
using HatchLab.Desktop.Text;
using Raylib_cs;

namespace HatchLab.Desktop.App;

/// <summary>
/// On a first launch a software renderer compiles every program of the opening screen, one after the other on the
/// thread that draws, and the other cores wait. A second, windowless process of the game draws the same warm-up
/// beside it, screen first: the driver keeps each program it compiles in its disk cache, where the first process
/// then finds the ones it has not reached yet. Later launches read them all from the cache and start no helper.
/// </summary>
internal static class ProgramWarmUpHelper
{
    /// <summary>The helper's command line: an internal mode, not a player's option.</summary>
    public const string Argument = "--warm-up-programs";

    /// <summary>Starts the helper when this is a first launch; does nothing otherwise or when it cannot start.</summary>
    public static void StartForFirstLaunch()
    {
        if (!JitWarmUp.FirstLaunch || Environment.ProcessPath is not { } host) return;
        var start = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Run by the dotnet host the helper needs the game's assembly; an app host is the game itself.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(typeof(ProgramWarmUpHelper).Assembly.Location);
        start.ArgumentList.Add(Argument);
        try
        {
            var helper = Process.Start(start);
            if (helper is null) return;
            // Whatever the helper prints is of no use to the player.
            helper.BeginOutputReadLine();
            helper.BeginErrorReadLine();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            // Without the helper the first launch only compiles everything itself.
        }
    }

    /// <summary>The helper's whole life: a hidden window, the font and the renderer, the warm-up, then out.</summary>
    public static int Run()
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            // The same window as the game's, so the programs are the game's own.
            Raylib.SetConfigFlags(WindowFrontEnd.HiddenWindowFlags(msaa: false, vsync: true));
            Raylib.InitWindow(64, 64, "HatchLab");
            if (!Raylib.IsWindowReady()) return 1;
            var baked = WindowFrontEnd.BakeFont(HatchLab.Engine.Content.ContentLibrary.FindDefaultRoot(), _ => { }, _ => { });
            using (var fonts = baked.Upload())
            using (var renderer = new SceneRenderer())
                RendererWarmUp.Run(renderer, fonts, screenFirst: true);
            Raylib.CloseWindow();
            return 0;
        }
        catch (Exception)
        {
            // Nobody reads a helper's failure: the game then compiles what it finds missing itself.
            return 1;
        }
    }
}
