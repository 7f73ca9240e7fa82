/*
 * Run owns the whole life of the test scene: it opens the window, loads fonts, renderer and scene,
 * loops over frames, prints the figures and releases everything. Each pass fills the renderer from
 * the scene, draws the 3D part, then labels and HUD, and may save a screenshot. With measuring on,
 * the frames after the warm-up add to a shared stopwatch and allocation totals.
 */
using System.Diagnostics;
using HatchLab.Desktop.Audio;
using HatchLab.Desktop.Platform;
using HatchLab.Desktop.Rendering;
using HatchLab.Desktop.Text;
using Raylib_cs;

namespace HatchLab.Desktop.Demo;

/// <summary>Opens the window and runs the renderer's test scene, optionally measuring speed and allocation.</summary>
internal static class DemoApp
{
    /// <summary>The scene advances by a fixed step per frame so a given frame always looks the same.</summary>
    private const float FrameStep = 1f / 60f;
    /// <summary>
    /// Frames 1 to 30 are drawn but not counted, which keeps first-use costs such as JIT
    /// compilation out of the averages; measuring begins with frame 31.
    /// </summary>
    private const int WarmUpFrames = 30;

    /// <summary>
    /// Returns the exit code: 1 if saving the screenshot failed, otherwise 0.
    /// </summary>
    public static int Run(DemoOptions options)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (options.Msaa)
            flags |= ConfigFlags.Msaa4xHint;
        // Raylib applies the multisampling hint when it creates the window, so the flags must be
        // set before InitWindow.
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("HL_INFO") != null ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "HatchLab");
        AudioDevice.TryInit();
        var fonts = FontLibrary.Load(FontLibrary.DefaultFontPath, FontLibrary.DefaultCodepointsPath, [28, 72], DesktopLog.Warning);
        var renderer = new SceneRenderer { DrawMode = options.DrawMode };
        var scene = new DemoScene(renderer);
        var camera = DemoScene.Camera;

        var clock = new Stopwatch();
        long allocated = 0, worstFrame = 0;
        int measured = 0;
        bool screenshotFailed = false;
        for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            bool measuring = options.Measure && frame > WarmUpFrames;
            if (measuring && measured == 0)
                clock.Start();
            // Counts the current thread only; what other threads allocate does not show in the
            // figures.
            long before = GC.GetAllocatedBytesForCurrentThread();

            float t = frame * FrameStep;
            renderer.BeginFrame();
            scene.Populate(t);
            // Letters in HL_SKIP leave out parts of the picture. The lists are cleared after
            // Populate, so that what it added is dropped before drawing.
            var skip = Environment.GetEnvironmentVariable("HL_SKIP") ?? "";
            if (skip.Contains('s')) renderer.Shapes.Clear();
            if (skip.Contains('l')) renderer.Labels.Clear();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(DemoPalette.Background);
            Raylib.BeginMode3D(camera);
            if (!skip.Contains('3')) renderer.Draw3D(camera);
            Raylib.EndMode3D();
            renderer.DrawLabels(fonts, camera);
            if (!skip.Contains('u')) DemoHud.Draw(fonts, 1250, t);
            // Comes after the frame's last draw call and before EndDrawing swaps the buffers.
            if (options.ScreenshotPath != null && frame == options.ScreenshotAt)
                screenshotFailed = !Screenshot.Save(options.ScreenshotPath);
            Raylib.EndDrawing();

            if (measuring)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated += bytes;
                worstFrame = Math.Max(worstFrame, bytes);
                measured++;
            }
            // With Frames at -1 the loop runs until the window is closed.
            if (options.Frames > 0 && frame >= options.Frames)
                break;
        }
        clock.Stop();
        // A run of 30 frames or fewer measures nothing and prints nothing, which also avoids
        // dividing by zero. With 120 frames, 90 are measured; if they take 1.5 seconds, that gives
        // 60.0 fps and 16.67 ms a frame.
        if (options.Measure && measured > 0)
        {
            double seconds = clock.Elapsed.TotalSeconds;
            Console.WriteLine($"demo: mode={options.DrawMode.ToString().ToLowerInvariant()} msaa={options.Msaa} size={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} " +
                $"parts={renderer.Shapes.Count} particles={renderer.Particles.Count} labels={renderer.Labels.Count} shadows={renderer.Shadows.Count}");
            Console.WriteLine($"demo: frames={measured} fps={measured / seconds:F1} frame-ms={seconds * 1000 / measured:F2} " +
                $"allocated-bytes-per-frame={(double)allocated / measured:F1} worst-frame-bytes={worstFrame}");
        }
        // GPU resources go before the window that owns their context.
        scene.Dispose();
        renderer.Dispose();
        fonts.Dispose();
        AudioDevice.Close();
        Raylib.CloseWindow();
        return screenshotFailed ? 1 : 0;
    }
}
