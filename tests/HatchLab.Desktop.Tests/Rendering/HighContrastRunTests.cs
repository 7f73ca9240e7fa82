using HatchLab.Desktop.Tests.Support;

namespace HatchLab.Desktop.Tests.Rendering;

/// <summary>The high-contrast choice in a real window reaches the world's texts: the price signs get dark rims.</summary>
public sealed class HighContrastRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-contrast-" + Guid.NewGuid().ToString("N"));

    public HighContrastRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The laboratory at the start of level 1; the pixels of the high-contrast edge's colour between the HUD and the banner.</summary>
    private int EdgePixels(bool highContrast)
    {
        string name = highContrast ? "on" : "off";
        var save = Path.Combine(_folder, name);
        Directory.CreateDirectory(save);
        File.WriteAllText(Path.Combine(save, "prefs.json"), highContrast ? """{"HIGH_CONTRAST1": 1}""" : "{}");
        var shot = Path.Combine(_folder, name + ".png");
        var script = Path.Combine(_folder, name + ".txt");
        File.WriteAllText(script, $"1s press Enter\n4s screenshot {shot}\n4.2s quit\n");
        var result = AppProcess.Run(["--window", "1280x720", "--no-msaa", "--seed", "1", "--frames", "100000", "--script", script, "--save-dir", save],
            underXvfb: true, TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, result.Output);
        var image = PngReader.Read(shot);
        int dark = 0;
        // The HUD's top band and the banner are screen texts, thickened already; the band between is the world.
        for (int y = 90; y < 640; y++)
            for (int x = 0; x < image.Width; x++)
            {
                uint p = image.Pixels[y * image.Width + x];
                int r = (int)(p >> 16 & 255), g = (int)(p >> 8 & 255), b = (int)(p & 255);
                if (r < 26 && g < 30 && b < 46) dark++;
            }
        return dark;
    }

    [SkippableFact]
    public void High_contrast_draws_dark_rims_and_outlines_on_the_world_s_signs_and_boards()
    {
        AppProcess.SkipWithoutXvfb();
        int plain = EdgePixels(highContrast: false), contrast = EdgePixels(highContrast: true);
        Assert.True(contrast > plain + 3000, $"high contrast drew {contrast} edge pixels in the world, the plain look {plain}");
    }
}
