using System.Collections.Concurrent;
using HatchLab.Desktop.Audio;
using HatchLab.Desktop.Autoplay;
using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Input;
using HatchLab.Desktop.Platform;
using HatchLab.Desktop.Replays;
using HatchLab.Desktop.Rendering;
using HatchLab.Desktop.Text;
using HatchLab.Engine;
using HatchLab.Engine.Audio;
using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Input;
using Raylib_cs;

namespace HatchLab.Desktop.App;

/// <summary>
/// The windowed front end of the <see cref="GameLoop"/>: opens the window and the sound device, and each frame
/// watches the window going to the background and back, reads the devices, runs the loop with the real frame time
/// and draws the world, its canvases and the text entry; screenshots are taken once a frame is drawn.
/// </summary>
internal sealed class WindowFrontEnd : IDisposable
{
    private readonly LaunchOptions _options;
    private readonly GameBoot _boot;
    private readonly RaylibAudioBackend _audio;
    private readonly FontLibrary _fonts;
    private readonly SceneRenderer _renderer;
    private readonly SpriteLibrary _sprites;
    private bool _disposed;
    private readonly UiRenderer _ui;
    private readonly TextEntryOverlay _textEntry = new();
    private readonly SceneCollector _collector = new();
    private readonly GrowableArray<char> _typed = new(16);
    private readonly BackgroundWatch _background = new();
    private readonly BenchMeter? _bench;
    private readonly WindowKeeper _keeper;
    private readonly KeyBindings _bindings;
    private PadKeyboard? _padKeys;

    private readonly bool _replaying;

    private WindowFrontEnd(LaunchOptions options, GameBoot boot, RaylibAudioBackend audio, FontLibrary fonts, SceneRenderer renderer, bool msaa, bool replaying, WindowKeeper keeper)
    {
        _replaying = replaying;
        _options = options;
        _keeper = keeper;
        _bindings = new KeyBindings(boot.Prefs);
        InputBindings.Host = _bindings;
        _boot = boot;
        _audio = audio;
        _fonts = fonts;
        _renderer = renderer;
        _sprites = new SpriteLibrary(boot.Content.Root, DesktopLog.Warning);
        _ui = new UiRenderer(_fonts, _sprites);
        _bench = options.BenchScene ? new BenchMeter(msaa) : null;
    }

    /// <summary>The game's window until it is shown; the first-launch helper opens the same one.</summary>
    internal static ConfigFlags HiddenWindowFlags(bool msaa, bool vsync) =>
        ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | (msaa ? ConfigFlags.Msaa4xHint : 0) | (vsync ? ConfigFlags.VSyncHint : 0);

    /// <summary>The content's font, rasterised at body-text and title sizes (needs no window).</summary>
    internal static FontLibrary.BakedFonts BakeFont(string contentRoot, Action<string> log, Action<string> noteMissing) =>
        FontLibrary.Bake(Path.Combine(contentRoot, HatchLab.Core.ContentCheck.FontFile),
            Path.Combine(contentRoot, HatchLab.Core.ContentCheck.FontCodepoints), [28, 72], log, noteMissing);

    public static int Run(LaunchOptions options, InputScript? script, SceneBuilder? scene, SessionReplay? replay = null, ContentReading? reading = null)
    {
        // The window opens hidden: it is shown once the content has passed its check and the game has booted, so a
        // start that fails never shows the player a window.
        bool software = GraphicsDevice.IsSoftwareOnly;
        bool msaa = options.Msaa ?? !software;
        // The helper's window is the game's own without multisampling.
        if (software && !msaa) ProgramWarmUpHelper.StartForFirstLaunch();
        Raylib.SetConfigFlags(HiddenWindowFlags(msaa, vsync: !options.BenchScene));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Counting error lines starts before the boot, so the bot's report includes the ones logged while loading.
        using var autoplay = AutoplayRun.For(options.Autoplay, options.ReportPath, options.AutoplayDevice);
        var audio = new RaylibAudioBackend();
        // The folder and content checks, the boot and the font's rasterising run on other threads while the window opens:
        // none of them needs the window, and the player sees the home screen sooner. Sound comes up once the content has
        // passed, before the first scene, so its sources find the device backend when they wake. Once the window is up
        // (and its size known) the boot thread also runs the world's first frame, while this thread readies the
        // driver; the first frame shown then only has to be drawn.
        var windowOpened = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var booting = Task.Run(() =>
        {
            if (StartChecks.CheckFolders(options) is { } badFolder) return new Booted(badFolder, null, null, false);
            if (StartChecks.CheckContent(options, reading, out var content) is { } cannotStart) return new Booted(cannotStart, null, null, false);
            var boot = GameApp.TryBoot(options, () =>
            {
                if (AudioDevice.TryInit()) AudioSystem.Backend = audio;
            }, scene, content);
            if (boot is null) return new Booted(1, null, null, false);
            var loop = new GameLoop(boot, script, autoplay, replay);
            if (!windowOpened.Task.GetAwaiter().GetResult()) return new Booted(0, boot, loop, false);
            if (replay?.Reader is not null) return new Booted(0, boot, loop, loop.StepReplay());
            SizeScreen();
            return new Booted(0, boot, loop, loop.Step(default, default, FrameSeconds(options)));
        });
        string contentRoot = options.ContentDir is { } dir ? Path.GetFullPath(dir) : ContentLibrary.FindDefaultRoot();
        // The font's complaints wait for the check: a start refused for its content says so in its one line alone.
        var fontWarnings = new ConcurrentQueue<string>();
        var fontNotes = new ConcurrentQueue<string>();
        var baking = Task.Run(() => BakeFont(contentRoot, fontWarnings.Enqueue, fontNotes.Enqueue));
        DisplayLoss.Watch();
        var keeper = new WindowKeeper(options);
        Raylib.InitWindow(keeper.Width, keeper.Height, "HatchLab");
        windowOpened.SetResult(Raylib.IsWindowReady());
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no display?). Use --headless to run without one.");
            booting.GetAwaiter().GetResult().Boot?.Dispose();
            AudioDevice.Close();
            return 1;
        }
        WindowIcon.Apply(contentRoot);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // While the content is checked and the scene loads, the GPU side gets ready: the font's textures, the shaders
        // and the driver's programs for each way a frame draws.
        var fonts = baking.GetAwaiter().GetResult().Upload();
        var renderer = new SceneRenderer();
        RendererWarmUp.Run(renderer, fonts);
        var (exitCode, boot, loop, running) = booting.GetAwaiter().GetResult();
        if (boot is null || loop is null)
        {
            renderer.Dispose();
            fonts.Dispose();
            AudioDevice.Close();
            Raylib.CloseWindow();
            return exitCode;
        }
        while (fontWarnings.TryDequeue(out var warning)) DesktopLog.Warning(warning);
        // The content check has warned of a missing font; which file the window then went without is a note.
        while (fontNotes.TryDequeue(out var note)) DesktopLog.Info(note);
        int? closedWith = null;
        DisplayLoss.Closing = () => closedWith ?? CloseWithoutDisplay(boot, autoplay, replay);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        keeper.Shown();
        var window = new WindowFrontEnd(options, boot, audio, fonts, renderer, msaa, replay?.Reader is not null, keeper);
        try
        {
            exitCode = running ? window.RunFrames(loop) : 0;
            GameApp.ReportUnplayed(script);
            // The report reads the world, so it is written before the window and the world close.
            closedWith = autoplay is null || autoplay.Finish() ? exitCode : 1;
        }
        finally
        {
            window.Dispose();
        }
        // Closing saved the progress, or the run ends as a failure.
        return boot.SavedAtQuit ? closedWith.Value : 1;
    }

    /// <summary>
    /// The display went away under the running game (a virtual display stopped with it): nothing more can be drawn,
    /// so the game closes as it would with its window, the report, the save and the session's replay written, and the
    /// process ends.
    /// </summary>
    private static int CloseWithoutDisplay(GameBoot boot, AutoplayRun? autoplay, SessionReplay? replay)
    {
        if (QuitSignals.Requested) Log.Info("The display closed with the game's stop signal; the game closes without it.");
        else Log.Warning("The display went away; the game saves and closes.");
        autoplay?.Finish();
        boot.Dispose();
        replay?.Dispose();
        // A display lost without a signal ends the run as a failure, whatever the run came to.
        return 1;
    }

    /// <summary>
    /// How the start on the boot thread ended: the exit code when it failed; else the booted game, its loop with the
    /// first frame run, and whether the game still runs after it.
    /// </summary>
    private readonly record struct Booted(int ExitCode, GameBoot? Boot, GameLoop? Loop, bool Running);

    private static float FrameSeconds(LaunchOptions options) => options.BenchScene ? GameApp.HeadlessStep : Raylib.GetFrameTime();

    /// <summary>The screen the game lays out for is the window's drawing area.</summary>
    private static void SizeScreen() => Screen.SetSize(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));

    /// <summary>Runs the frames from the first, whose step the boot thread has run already: it is only drawn here.</summary>
    private int RunFrames(GameLoop loop)
    {
        var o = _options;
        int exitCode = 0;
        int lastFrame = o.Frames ?? (o.BenchScene ? BenchMeter.DefaultFrames : int.MaxValue);
        int screenshotAt = o.ScreenshotPath is null ? -1 : o.ScreenshotAt > 0 ? o.ScreenshotAt : o.Frames ?? -1;
        for (int frame = 1; frame <= lastFrame; frame++)
        {
            // Ctrl-C or SIGTERM closes the game as its window's close button does.
            bool closing = Raylib.WindowShouldClose() || QuitSignals.Requested;
            // Without --frames the screenshot is of the frame drawn as the window closes.
            bool shootNow = frame == screenshotAt || (closing && o.ScreenshotPath is not null && screenshotAt < 0);
            if (closing && !shootNow) break;
            _bench?.BeginFrame(frame);

            // A replay goes to the background where its recording did, not where this window does.
            if (!_replaying && _background.Update(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused()))
            {
                bool paused = _background.InBackground;
                _boot.SetPaused(paused);
                _audio.SetHostPaused(paused);
                Log.Info(paused ? "Paused: the window is in the background." : "Resumed.");
            }

            _keeper.Frame(loop.TakeFullscreenRequest());
            if (frame > 1 && _replaying)
            {
                if (!loop.StepReplay()) break;
            }
            else if (frame > 1)
            {
                SizeScreen();
                DeviceInput.ReadTyped(_typed);
                bool running = loop.Step(DeviceInput.Read(_bindings), _typed.AsSpan(), FrameSeconds(o), _background.InBackground);
                if (!running) break;
            }
            _bench?.Mark(0);

            _padKeys = loop.PadKeys;
            Draw(loop.World, frame);
            if (shootNow && !Screenshot.Save(o.ScreenshotPath!)) exitCode = 1;
            while (loop.ScriptedScreenshots.TryDequeue(out var shot))
                if (!Screenshot.Save(shot)) exitCode = 1;
            Raylib.EndDrawing();
            if (frame == 1) AfterFirstFrame(loop.World);
            else if (loop.World.TakeMemoryReleaseRequest()) MemoryRelease.Now();
            _bench?.Mark(4);
            _bench?.EndFrame(loop.World, _renderer);
            if (closing) break;
        }
        _bench?.Report(_renderer);
        return exitCode;
    }

    /// <summary>Draws the frame up to, not including, its presentation (screenshots read the back buffer first).</summary>
    private void Draw(World world, int frame)
    {
        var mainCamera = HatchLab.Engine.Cameras.Camera.Main;
        var view = ViewCamera.Of(mainCamera);
        var camera = view.ToRaylib();
        _renderer.BeginFrame();
        _collector.Collect(world, _renderer, camera);
        if (mainCamera is not null && world.GetSystem<HatchLab.Engine.Rendering.RenderRegistry>()?.Lighting is null)
            _renderer.Lighting.UseBackground(mainCamera.backgroundColor);
        _bench?.Mark(1);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(_renderer.Lighting.SkyHorizon);
        Raylib.BeginMode3D(camera);
        _renderer.Draw3D(camera, _fonts);
        _ui.DrawWorldCanvases(world, camera, view.Rotation);
        Raylib.EndMode3D();
        // The world goes to the driver now: a software renderer rasterises it while the 2D layers are drawn,
        // instead of starting on the whole frame when it is presented.
        GlFlush.Now();
        _bench?.Mark(2);
        _renderer.DrawLabels(_fonts, camera);
        Raylib.BeginMode3D(camera);
        _renderer.DrawInSight();
        Raylib.EndMode3D();
        _ui.DrawScreen(world);
        _textEntry.Draw(_fonts, OnScreenKeyboard.Current, _padKeys);
        _bench?.Mark(3);
        if (frame % 600 == 0)
        {
            _ui.Prune();
            NativeHeap.Trim();
        }
    }

    private static void AfterFirstFrame(World world)
    {
        Log.Info($"First frame drawn {StartupClock.SinceProcessStart().TotalMilliseconds:F0} ms after start.");
        // What start-up allocated and dropped (scene reading, atlases) goes back to the system; a release asked for
        // during the boot is this one.
        world.TakeMemoryReleaseRequest();
        JitWarmUp.StopRecording();
        MemoryRelease.Now();
    }

    /// <summary>Quits the game (saving it) and closes the window; the second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Log.Info($"Resident memory at close: {Environment.WorkingSet / (1024 * 1024)} MB.");
        _boot.Dispose();
        AudioSystem.Backend = new SilentAudioBackend();
        _audio.Dispose();
        // GPU resources go before the window that owns their context.
        _collector.Dispose();
        _ui.Dispose();
        _sprites.Dispose();
        _renderer.Dispose();
        _fonts.Dispose();
        AudioDevice.Close();
        _keeper.Remember();
        InputBindings.Host = null;
        Raylib.CloseWindow();
    }
}
