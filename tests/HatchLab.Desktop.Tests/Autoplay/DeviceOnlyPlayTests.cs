using System.Text.Json;
using HatchLab.Desktop.Tests.Support;

namespace HatchLab.Desktop.Tests.Autoplay;

/// <summary>
/// The whole first level played with one device alone: Play, the tutorial's steps, the fight button, the win card
/// and Next, every press going through the host's input path and the screen's focus, and no pointer press at all.
/// </summary>
public sealed class DeviceOnlyPlayTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-device-" + Guid.NewGuid().ToString("N"));

    public DeviceOnlyPlayTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("gamepad")]
    [InlineData("keyboard")]
    public void The_first_level_is_won_and_the_second_reached_without_the_pointer(string device)
    {
        var report = Path.Combine(_folder, "report.json");
        // About 80 s of play: the bot wins level 1 near its 51st second.
        var result = AppProcess.Run(["--headless", "--autoplay-device", device, "--seed", "1", "--frames", "5000",
            "--save-dir", Path.Combine(_folder, "save"), "--report", report], underXvfb: false, TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, result.Output);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(device, root.GetProperty("device").GetString());
        Assert.Equal(0, root.GetProperty("pointerPresses").GetInt32());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        var first = root.GetProperty("levels")[0];
        Assert.Equal((1, "WIN"), (first.GetProperty("level").GetInt32(), first.GetProperty("result").GetString()));
        Assert.Contains(root.GetProperty("arrivals").EnumerateArray(), a => a.GetProperty("level").GetInt32() == 2);
        Assert.True(root.GetProperty("level").GetInt32() >= 2);
    }
}
