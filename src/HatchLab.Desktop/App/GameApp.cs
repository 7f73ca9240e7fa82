using System.Diagnostics;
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
        Raylib.InitWindow(options.Width, options.Height, "HatchLab");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no display?). Use --headless to run without one.");
            return 1;
        }
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        int exitCode = 0;
        var audio = new RaylibAudioBackend();
        // Sound comes up before the first scene, so its sources find the device backend when they wake.
        var boot = TryBoot(options, beforeScene: () =>
        {
            if (AudioDevice.TryInit()) AudioSystem.Backend = audio;
        });
        if (boot is null)
        {
            AudioDevice.Close();
            Raylib.CloseWindow();
            return 1;
        }
        var fonts = FontLibrary.Load(FontLibrary.DefaultFontPath, FontLibrary.DefaultCodepointsPath, [28, 72], DesktopLog.Warning);
        var renderer = new SceneRenderer();
        var sprites = new SpriteLibrary(boot.Content.Root, DesktopLog.Warning);
        var ui = new UiRenderer(fonts, sprites);
        var textEntry = new TextEntryOverlay();
        var collector = new SceneCollector();
        var input = new InputHub(script);
        var typed = new GrowableArray<char>(16);
        var bench = options.BenchScene ? new BenchMeter(msaa) : null;
        var world = boot.World;
        int lastFrame = options.Frames ?? (options.BenchScene ? 600 : int.MaxValue);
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
                renderer.DrawSky();
                Raylib.BeginMode3D(camera);
                renderer.Draw3D(camera, fonts);
                ui.DrawWorldCanvases(world, camera, view.Rotation);
                Raylib.EndMode3D();
                bench?.Mark(2);
                renderer.DrawLabels(fonts, camera);
                ui.DrawScreen(world);
                textEntry.Draw(fonts, OnScreenKeyboard.Current);
                bench?.Mark(3);
                if (frame % 600 == 0) ui.Prune();
                if (shootNow && !Screenshot.Save(options.ScreenshotPath!)) exitCode = 1;
                while (input.Scripted.Screenshots.TryDequeue(out var shot))
                    if (!Screenshot.Save(shot)) exitCode = 1;
                Raylib.EndDrawing();
                bench?.Mark(4);
                bench?.EndFrame(renderer, world);
                if (closing) break;
            }
            bench?.Report(renderer);
        }
        finally
        {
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

    /// <summary>
    /// Frames per second and managed bytes allocated per frame, in total and by stage, after a warm-up long enough
    /// for the runtime to finish recompiling the hot methods (its tiering allocates a little on this thread).
    /// </summary>
    private sealed class BenchMeter
    {
        private const int WarmUpFrames = 120;
        private readonly Stopwatch _clock = new();
        private static readonly string[] Stages = ["step", "collect", "draw-3d", "draw-2d", "present"];
        private readonly long[] _stageTicks = new long[Stages.Length];
        private readonly long[] _stageBytes = new long[Stages.Length];
        private long _stageStart, _stageAllocated;
        private long _before, _allocated, _worst;
        private int _measured;
        private bool _measuring;
        private readonly bool _msaa;

        public BenchMeter(bool msaa) => _msaa = msaa;

        public void BeginFrame(int frame)
        {
            _measuring = frame > WarmUpFrames;
            if (_measuring && !_clock.IsRunning) _clock.Start();
            _before = GC.GetAllocatedBytesForCurrentThread();
            _stageStart = Stopwatch.GetTimestamp();
            _stageAllocated = _before;
        }

        /// <summary>Ends a stage of the frame: the time since the previous mark is added to it.</summary>
        public void Mark(int stage)
        {
            long now = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            if (_measuring)
            {
                _stageTicks[stage] += now - _stageStart;
                _stageBytes[stage] += allocated - _stageAllocated;
            }
            _stageStart = now;
            _stageAllocated = allocated;
        }

        private int _emitters, _canvases;

        public void EndFrame(SceneRenderer renderer, World world)
        {
            _emitters = world.GetSystem<HatchLab.Engine.Particles.ParticleSystem>()?.EmitterCount ?? 0;
            _canvases = world.GetSystem<HatchLab.Engine.UI.UISystem>()?.WorldCanvases.Count ?? 0;
            if (!_measuring) return;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _before;
            _allocated += bytes;
            _worst = Math.Max(_worst, bytes);
            _measured++;
        }

        public void Report(SceneRenderer renderer)
        {
            _clock.Stop();
            if (_measured == 0) return;
            double seconds = _clock.Elapsed.TotalSeconds;
            Console.WriteLine($"bench: size={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} msaa={(_msaa ? "4x" : "off")} parts={renderer.Shapes.Count} " +
                $"particles={renderer.Particles.Count + renderer.GlowParticles.Count} emitters={_emitters} canvases={_canvases} labels={renderer.Labels.Count} shadows={renderer.Shadows.Count}");
            Console.WriteLine($"bench: frames={_measured} fps={_measured / seconds:F1} frame-ms={seconds * 1000 / _measured:F2} " +
                $"allocated-bytes-per-frame={(double)_allocated / _measured:F1} worst-frame-bytes={_worst}");
            var stages = new System.Text.StringBuilder("bench: ms-per-frame");
            for (int i = 0; i < Stages.Length; i++)
                stages.Append($" {Stages[i]}={_stageTicks[i] * 1000.0 / Stopwatch.Frequency / _measured:F2}");
            stages.Append(" | bytes-per-frame");
            for (int i = 0; i < Stages.Length; i++)
                stages.Append($" {Stages[i]}={(double)_stageBytes[i] / _measured:F1}");
            Console.WriteLine(stages.ToString());
        }
    }
}
