/*
 * Reads the test scene's switches into an options object whose setters are private, so only Parse
 * can change it. Parse goes through the arguments once; Value fetches an option's argument and
 * advances the index, and PositiveInt checks frame numbers. The screenshot frame is settled after
 * the loop, because its default depends on --frames. Faults are thrown as ArgumentException, not
 * returned.
 */
using System.Globalization;
using HatchLab.Desktop.Rendering;

namespace HatchLab.Desktop.Demo;

/// <summary>The few switches of the renderer's test scene (the game's own command line is separate).</summary>
public sealed class DemoOptions
{
    /// <summary>
    /// -1 means no limit; a parsed value is at least 1.
    /// </summary>
    public int Frames { get; private set; } = -1;
    public string? ScreenshotPath { get; private set; }
    public int ScreenshotAt { get; private set; } = -1;
    public bool VSync { get; private set; } = true;
    public bool Msaa { get; private set; } = true;
    public ShapeDrawMode DrawMode { get; private set; } = ShapeDrawMode.Instanced;
    public bool Measure { get; private set; }

    public const string Usage = """
        HatchLab --demo-scene [options]
          --frames N          quit after N frames
          --screenshot PATH   save a PNG of frame --screenshot-at (default: the last frame, or frame 120)
          --screenshot-at N   the frame to save
          --no-vsync          draw as fast as possible
          --no-msaa           no multisampling
          --draw-mode MODE    instanced (default) or batched
          --measure           print frames per second and managed bytes allocated per frame
        """;

    /// <summary>Parses the demo's arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static DemoOptions Parse(ReadOnlySpan<string> args)
    {
        var o = new DemoOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                // The switch that selects the demo is accepted and ignored, so the arguments can
                // be passed in with it still among them.
                case "--demo-scene": break;
                case "--frames": o.Frames = PositiveInt(a, Value(args, ref i)); break;
                case "--screenshot": o.ScreenshotPath = Value(args, ref i); break;
                case "--screenshot-at": o.ScreenshotAt = PositiveInt(a, Value(args, ref i)); break;
                case "--no-vsync": o.VSync = false; break;
                case "--no-msaa": o.Msaa = false; break;
                case "--measure": o.Measure = true; break;
                case "--draw-mode":
                    // The mode must match exactly, in lower case.
                    o.DrawMode = Value(args, ref i) switch
                    {
                        "instanced" => ShapeDrawMode.Instanced,
                        "batched" => ShapeDrawMode.Batched,
                        var m => throw new ArgumentException($"--draw-mode: '{m}' is neither 'instanced' nor 'batched'."),
                    };
                    break;
                default: throw new ArgumentException($"Unknown option '{a}'.");
            }
        }
        // Without --screenshot-at, "--frames 300" saves frame 300, and no frame limit saves frame
        // 120.
        if (o.ScreenshotPath != null && o.ScreenshotAt < 0)
            o.ScreenshotAt = o.Frames > 0 ? o.Frames : 120;
        // Such a frame would never be drawn, so the request is refused; the last frame itself is
        // allowed.
        if (o.ScreenshotPath != null && o.Frames > 0 && o.ScreenshotAt > o.Frames)
            throw new ArgumentException($"--screenshot-at {o.ScreenshotAt} comes after the last frame ({o.Frames}).");
        return o;
    }

    /// <summary>
    /// Moves the caller's index onto the value, so the loop goes on with the argument after it. The
    /// error names the option, since the index has not moved yet at that point.
    /// </summary>
    private static string Value(ReadOnlySpan<string> args, ref int i)
    {
        if (i + 1 >= args.Length)
            throw new ArgumentException($"{args[i]} needs a value.");
        return args[++i];
    }

    /// <summary>
    /// Takes digits only: "0", "-5", "+5", "1.5" and numbers too large for an int are all rejected,
    /// with the option named in the message.
    /// </summary>
    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new ArgumentException($"{option}: '{text}' is not a positive whole number.");
}
