using System.Diagnostics;
using System.Runtime;
using HatchLab.Desktop.Audio;
using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Input;
using HatchLab.Desktop.Platform;
using HatchLab.Desktop.Rendering;
using HatchLab.Desktop.TestScene;
using HatchLab.Desktop.Text;
using HatchLab.Engine;
using HatchLab.Engine.Audio;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Input;
using Raylib_cs;

namespace HatchLab.Desktop.App;

/// <summary>
/// Runs the game: boots it, then steps the world once per frame with the real frame time (the world runs its
/// fixed physics steps inside), keeps the screen size and the preference store's timer current, pauses while the
/// window is minimised or has lost focus, draws, and on close or after --frames quits the world and saves.
/// Headless runs step the same loop with a fixed 1/60 s and draw nothing.
/// </summary>
internal static class GameApp
{
    public const float HeadlessStep = 1f / 60f;

    public static int Run(LaunchOptions options)
    {
        InputScript? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath);
                foreach (var e in script.Events)
                    if (e.Action is ScriptAction.KeyDown or ScriptAction.KeyUp)
                        KeyNames.Parse(e.Key);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"--script: {e.Message}");
                return 2;
            }
        }
        return options.Headless ? RunHeadless(options, script) : RunWindowed(options, script);
    }

    /// <summary>Boots the game, or reports (to the log and so the console) why it cannot start: missing or broken content, an unwritable log file.</summary>
    private static GameBoot? TryBoot(LaunchOptions options, Action? beforeScene)
    {
        try
        {
            return GameBoot.Start(options, beforeScene);
        }
        catch (Exception e) when (e is HatchLab.Engine.Content.ContentException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Error($"HatchLab cannot start: {e.Message}");
            Console.Error.WriteLine($"HatchLab cannot start: {e.Message}");
            return null;
        }
    }

    private static int RunHeadless(LaunchOptions options, InputScript? script)
    {
        using var boot = TryBoot(options, null);
        if (boot is null) return 1;
        var input = new InputHub(script);
        var world = boot.World;
        Log.Info(options.Frames is { } n ? $"Running headless for {n} frames." : "Running headless until the game quits.");
        for (int frame = 1; options.Frames is not { } last || frame <= last; frame++)
        {
            input.Update(default, frame, world.Clock.RealTime);
            // Scripted keys and pointer reach the game as they do in a window.
            input.Route(world.GetOrAddSystem<InputSystem>());
            while (input.Scripted.Screenshots.TryDequeue(out var shot))
                Log.Warning($"Screenshot '{shot}' skipped: a headless run draws nothing.");
            world.Step(HeadlessStep);
            boot.Prefs.Tick(world.Clock.RealTime);
            if (world.IsQuitting || !World.HasCurrent) break;
        }
        return 0;
    }

    private static int RunWindowed(LaunchOptions options, InputScript? script)
    {
        var flags = ConfigFlags.ResizableWindow;
        bool msaa = options.Msaa ?? !GraphicsDevice.IsSoftwareOnly;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (!options.BenchScene) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var audio = new RaylibAudioBackend();
        // The game boots and the font is rasterised on other threads while the window opens: none of it needs the
        // window, and the player sees the home screen sooner. Sound comes up before the first scene, so its sources
        // find the device backend when they wake.
        var booting = Task.Run(() => TryBoot(options, beforeScene: () =>
        {
            if (AudioDevice.TryInit()) AudioSystem.Backend = audio;
        }));
        var baking = Task.Run(() => FontLibrary.Bake(FontLibrary.DefaultFontPath, FontLibrary.DefaultCodepointsPath, [28, 72], DesktopLog.Warning));
        Raylib.InitWindow(options.Width, options.Height, "HatchLab");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no display?). Use --headless to run without one.");
            booting.GetAwaiter().GetResult()?.Dispose();
            AudioDevice.Close();
            return 1;
        }
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        int exitCode = 0;
        // While the scene may still be loading, the GPU side gets ready: the font's textures and the shaders.
        var fonts = baking.GetAwaiter().GetResult().Upload();
        var renderer = new SceneRenderer();
        var boot = booting.GetAwaiter().GetResult();
        if (boot is null)
        {
            renderer.Dispose();
            fonts.Dispose();
            AudioDevice.Close();
            Raylib.CloseWindow();
            return 1;
        }
        var sprites = new SpriteLibrary(boot.Content.Root, DesktopLog.Warning);
        var ui = new UiRenderer(fonts, sprites);
        var textEntry = new TextEntryOverlay();
        var collector = new SceneCollector();
        var input = new InputHub(script);
        var typed = new GrowableArray<char>(16);
        var bench = options.BenchScene ? new BenchMeter(msaa) : null;
        var world = boot.World;
        int lastFrame = options.Frames ?? (options.BenchScene ? BenchMeter.DefaultFrames : int.MaxValue);
        int screenshotAt = options.ScreenshotPath is null ? -1 : options.ScreenshotAt > 0 ? options.ScreenshotAt : options.Frames ?? -1;
        var background = new BackgroundWatch();
        try
        {
            for (int frame = 1; frame <= lastFrame; frame++)
            {
                bool closing = Raylib.WindowShouldClose();
                // Without --frames the screenshot is of the frame drawn as the window closes.
                bool shootNow = frame == screenshotAt || (closing && options.ScreenshotPath is not null && screenshotAt < 0);
                if (closing && !shootNow) break;
                bench?.BeginFrame(frame);

                if (background.Update(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused()))
                {
                    bool paused = background.InBackground;
                    boot.SetPaused(paused);
                    audio.SetHostPaused(paused);
                    Log.Info(paused ? "Paused: the window is in the background." : "Resumed.");
                }

                Screen.SetSize(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
                DeviceInput.ReadTyped(typed);
                input.Update(DeviceInput.Read(), frame, world.Clock.RealTime, typed.AsSpan());
                input.Route(world.GetOrAddSystem<InputSystem>());
                if (!background.InBackground)
                    world.Step(options.BenchScene ? HeadlessStep : Raylib.GetFrameTime());
                bench?.Mark(0);
                boot.Prefs.Tick(world.Clock.RealTime);
                if (world.IsQuitting || !World.HasCurrent) break;

                var mainCamera = HatchLab.Engine.Cameras.Camera.Main;
                var view = ViewCamera.Of(mainCamera);
                var camera = view.ToRaylib();
                renderer.BeginFrame();
                collector.Collect(world, renderer, camera);
                if (mainCamera is not null && world.GetSystem<HatchLab.Engine.Rendering.RenderRegistry>()?.Lighting is null)
                    renderer.Lighting.UseBackground(mainCamera.backgroundColor);
                bench?.Mark(1);

                Raylib.BeginDrawing();
                Raylib.ClearBackground(renderer.Lighting.SkyHorizon);
                Raylib.BeginMode3D(camera);
                renderer.Draw3D(camera, fonts);
                ui.DrawWorldCanvases(world, camera, view.Rotation);
                Raylib.EndMode3D();
                bench?.Mark(2);
                renderer.DrawLabels(fonts, camera);
                ui.DrawScreen(world);
                textEntry.Draw(fonts, OnScreenKeyboard.Current);
                bench?.Mark(3);
                if (frame % 600 == 0)
                {
                    ui.Prune();
                    NativeHeap.Trim();
                }
                if (shootNow && !Screenshot.Save(options.ScreenshotPath!)) exitCode = 1;
                while (input.Scripted.Screenshots.TryDequeue(out var shot))
                    if (!Screenshot.Save(shot)) exitCode = 1;
                Raylib.EndDrawing();
                if (frame == 1)
                {
                    Log.Info($"First frame drawn {StartupClock.SinceProcessStart().TotalMilliseconds:F0} ms after start.");
                    // What start-up allocated and dropped (scene reading, atlases) goes back to the system.
                    GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
                    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    NativeHeap.Trim();
                }
                bench?.Mark(4);
                bench?.EndFrame(world, renderer);
                if (closing) break;
            }
            bench?.Report(renderer);
        }
        finally
        {
            Log.Info($"Resident memory at close: {Environment.WorkingSet / (1024 * 1024)} MB.");
            boot.Dispose();
            AudioSystem.Backend = new SilentAudioBackend();
            audio.Dispose();
            // GPU resources go before the window that owns their context.
            collector.Dispose();
            ui.Dispose();
            sprites.Dispose();
            renderer.Dispose();
            fonts.Dispose();
            AudioDevice.Close();
            Raylib.CloseWindow();
        }
        return exitCode;
    }
}
