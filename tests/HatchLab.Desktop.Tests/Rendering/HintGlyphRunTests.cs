using HatchLab.Desktop.Tests.Support;

namespace HatchLab.Desktop.Tests.Rendering;

/// <summary>The tour's first board in a real window shows how to walk on the device used last, and changes with it.</summary>
public sealed class HintGlyphRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-glyphs-" + Guid.NewGuid().ToString("N"));

    public HintGlyphRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void The_first_board_s_walk_glyph_follows_the_keyboard_the_gamepad_and_the_mouse()
    {
        AppProcess.SkipWithoutXvfb();
        string Shot(string name) => Path.Combine(_folder, name + ".png");
        var script = Path.Combine(_folder, "script.txt");
        // The worker stands still at the start; only the device changes between the pictures.
        File.WriteAllText(script, $"""
            0.5s press Down
            1s press Enter
            5s screenshot {Shot("keys")}
            5.2s pad-press Dpad-Up
            5.6s screenshot {Shot("pad")}
            5.8s pointer-move 100 100
            5.9s pointer-move 110 100
            6.2s screenshot {Shot("mouse")}
            6.5s screenshot {Shot("mouse-again")}
            6.7s quit
            """);
        var result = AppProcess.Run(["--window", "1280x720", "--no-msaa", "--seed", "1", "--frames", "100000", "--script", script,
            "--save-dir", Path.Combine(_folder, "save")], underXvfb: true, TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, result.Output);

        // The first board stands left of the worker; its walk glyph is under its left half, beside the pulsing marker
        // and away from the stick's own hint in the middle.
        int Changed(string a, string b)
        {
            var x = PngReader.Read(Shot(a));
            var y = PngReader.Read(Shot(b));
            int changed = 0;
            for (int row = 565; row < 660; row++)
                for (int col = 200; col < 345; col++)
                    if (x.Pixels[row * x.Width + col] != y.Pixels[row * y.Width + col]) changed++;
            return changed;
        }
        int keysToPad = Changed("keys", "pad"), padToMouse = Changed("pad", "mouse"), still = Changed("mouse", "mouse-again");
        Assert.True(keysToPad > 400 && padToMouse > 400, $"the glyph changed {keysToPad} pixels from keys to pad and {padToMouse} from pad to mouse");
        Assert.True(still < 200, $"{still} pixels changed with no change of device: the view itself moved");
    }
}
