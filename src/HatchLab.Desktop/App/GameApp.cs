using HatchLab.Core;
using HatchLab.Desktop.Autoplay;
using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Input;
using HatchLab.Desktop.Replays;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;

namespace HatchLab.Desktop.App;

/// <summary>
/// Runs the game: reads the input script, boots, then drives the <see cref="GameLoop"/> from one of its two front
/// ends: the window (real frame time, drawing, pause in the background) or headless (a fixed 1/60 s, nothing
/// drawn). Either way closing or the last of --frames quits the world and saves.
/// </summary>
internal static class GameApp
{
    public const float HeadlessStep = 1f / 60f;

    /// <summary>The command line's way in: a bad option exits with 2 and one line saying why, --help prints the usage, anything else runs.</summary>
    public static int RunCommandLine(string[] args, SceneBuilder? scene = null)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(LaunchOptions.BadOptionLine(error!));
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine("HatchLab " + ApplicationInfo.Version);
            return 0;
        }
        return Run(options, scene);
    }

    /// <param name="scene">Builds the world in place of the content's first scene (the test laboratory tool does).</param>
    public static int Run(LaunchOptions options, SceneBuilder? scene = null)
    {
        if (options.BenchFight) scene ??= BenchFight.Build;
        // A window's content is read from now on, while the display is probed and the window opens. A run that
        // reports counts the error lines logged while reading, from the moment its counter starts: it reads later.
        var reading = options.Headless || options.Autoplay || options.ReportPath is not null ? null : ContentReading.Start(options);
        InputScript? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"--script: {e.Message}");
                return 2;
            }
        }
        SessionReplay? replay;
        if (options.ReplayPath is not null)
        {
            replay = SessionReplay.ForReplay(options, out options, out var replayError);
            if (replay is null)
            {
                Console.Error.WriteLine(replayError);
                return 2;
            }
        }
        else
        {
            // Test scenes built in code are not sessions a player could report.
            replay = scene is null ? SessionReplay.ForRecording(options, windowed: !options.Headless) : null;
        }
        using (replay)
        {
            if (options.Headless)
                return StartChecks.CheckMachine(options) ?? RunHeadless(options, script, scene, replay);
            // The window opens as soon as there is a display; the folders are checked beside it, before it is shown.
            return StartChecks.CheckDisplay(options) ?? WindowFrontEnd.Run(options, script, scene, replay, reading);
        }
    }

    /// <summary>Boots the game, or reports (to the log and so the console) why it cannot start: missing or broken content, an unwritable log file.</summary>
    internal static GameBoot? TryBoot(LaunchOptions options, Action? beforeScene, SceneBuilder? scene, CheckedContent? content)
    {
        try
        {
            return GameBoot.Start(options, beforeScene, scene: scene, checkedContent: content);
        }
        catch (Exception e) when (e is HatchLab.Engine.Content.ContentException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            // The console sink is up by now: one line reaches both the console and the log file.
            Log.Error(StartChecks.CannotStart + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The clock of a script's "2.5s" events: game seconds, not the wall clock, so that a slow machine, a paused window
    /// or a headless run meet each event at the same moment of play.
    /// </summary>
    internal static double ScriptSeconds(World world) => world.Clock.GameTime;

    /// <summary>Says so when the run ended before the script did: its later events were never played.</summary>
    internal static void ReportUnplayed(InputScript? script)
    {
        if (script?.Unplayed() is not ({ } count and > 0, var first)) return;
        Log.Warning($"Script: {count} event(s) lie past the last frame and were not played (the first at {first}).");
    }

    private static int RunHeadless(LaunchOptions options, InputScript? script, SceneBuilder? scene, SessionReplay? replay)
    {
        if (StartChecks.CheckContent(options, out var content) is { } cannotStart) return cannotStart;
        // Counting error lines starts before the boot, so the bot's report includes the ones logged while loading.
        using var autoplay = AutoplayRun.For(options.Autoplay, options.ReportPath, options.AutoplayDevice);
        using var boot = TryBoot(options, null, scene, content);
        if (boot is null) return 1;
        var loop = new GameLoop(boot, script, autoplay, replay);
        bool replaying = replay?.Reader is not null;
        Log.Info(options.Frames is { } n ? $"Running headless for {n} frames." : replaying ? "Running headless to the replay's end." : "Running headless until the game quits.");
        while (options.Frames is not { } last || loop.Frame < last)
        {
            if (QuitSignals.Requested) break;
            // Scripted keys and pointer reach the game as they do in a window.
            bool running = replaying ? loop.StepReplay() : loop.Step(default, default, HeadlessStep);
            if (loop.Frame == 1) JitWarmUp.StopRecording();
            while (loop.ScriptedScreenshots.TryDequeue(out var shot))
                Log.Warning($"Screenshot '{shot}' skipped: a headless run draws nothing.");
            if (!running) break;
        }
        ReportUnplayed(script);
        bool reported = autoplay is null || autoplay.Finish();
        // The quit saves the progress; a save folder that refused it fails the run.
        boot.Dispose();
        return reported && boot.SavedAtQuit ? 0 : 1;
    }
}
