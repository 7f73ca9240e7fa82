/*
 * Checks how the window's size, position and fullscreen state are remembered between launches, how
 * command-line options override them, and which frame rate is aimed at. The theories and the round
 * trip call WindowMemory, LaunchOptions and FramePacing directly, with no window. The last test
 * launches the game repeatedly under a virtual display and judges the window by the size of its
 * screenshot. Its runs share one save folder, so their order matters: each starts from what the
 * previous one stored.
 */
using System.Text.Json;
using HatchLab.Desktop.App;
using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Tests.Support;
using HatchLab.Engine;

namespace HatchLab.Desktop.Tests.App;

/// <summary>The window as it was left, fullscreen, and the frame pace.</summary>
public sealed class WindowMemoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder
    /// and no stored window leaks into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-window-" + Guid.NewGuid().ToString("N"));

    public WindowMemoryTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The constructor creates only the parent folder. Tests that write the memory file themselves
    /// must create this one first.
    /// </summary>
    private string Save => Path.Combine(_folder, "save");
    private string Memory => Path.Combine(Save, WindowMemory.FileName);

    /// <summary>
    /// The second screen spans x 1920 to 3200 and y 0 to 1024, so x 3300 lies beyond it, and y 1000
    /// leaves only 24 rows of window visible.
    /// </summary>
    public static TheoryData<int, int, bool> Positions => new()
    {
        // Two screens side by side, 1920×1080 then 1280×1024 to its right.
        { 100, 100, true },
        { 2000, 500, true },
        { 1900, 100, false },   // the corner's grip hangs off the first screen and misses the second's top
        { 3300, 100, false },   // past the second screen: a screen that was unplugged
        { -50, 100, false },
        { 2000, 1000, false },  // below the shorter second screen
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_stored_position_is_kept_only_on_a_screen_that_is_there(int x, int y, bool kept)
    {
        ScreenArea[] screens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];
        var p = new WindowPlacement(800, 600, x, y, false);
        Assert.Equal(kept ? (x, y) : null, WindowMemory.PositionOnScreens(p, screens));
    }

    /// <summary>
    /// The first case is well-formed JSON refused for its values, and the last holds a width above
    /// the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{\"width\":100,\"height\":600,\"x\":0,\"y\":0,\"fullscreen\":false}")]
    [InlineData("{\"width\":\"wide\"}")]
    [InlineData("not json")]
    [InlineData("[1280, 720]")]
    [InlineData("{\"width\":1280,\"height\":720,\"fullscreen\":\"yes\"}")]
    [InlineData("{\"width\":12800000000,\"height\":720}")]
    public void A_file_that_makes_no_sense_is_passed_over_with_a_warning(string text)
    {
        Directory.CreateDirectory(Save);
        File.WriteAllText(Memory, text);
        var warnings = new List<string>();
        // Load must answer null instead of throwing, and its single warning must give the file's
        // full path.
        Assert.Null(WindowMemory.Load(Save, warnings.Add));
        Assert.Single(warnings);
        Assert.Contains(Memory, warnings[0]);
    }

    [Fact]
    public void A_placement_round_trips_and_the_command_line_options_are_read()
    {
        var p = new WindowPlacement(1024, 640, 30, 40, true);
        // The save folder does not exist yet here, so Save has to create it.
        Assert.True(WindowMemory.Save(Save, p, _ => { }));
        Assert.Equal(p, WindowMemory.Load(Save, _ => Assert.Fail("no warning")));

        // Fullscreen has three states: true, false, or null when neither switch is given, which
        // leaves the choice to the stored window.
        Assert.Equal((true, false), (LaunchOptions.Parse(["--fullscreen"], out _)!.Fullscreen, LaunchOptions.Parse(["--fullscreen"], out _)!.WindowGiven));
        Assert.False(LaunchOptions.Parse(["--windowed"], out _)!.Fullscreen);
        Assert.Null(LaunchOptions.Parse([], out _)!.Fullscreen);
        Assert.True(LaunchOptions.Parse(["--window", "800x600"], out _)!.WindowGiven);
    }

    public static TheoryData<int, int, bool, int> Paces => new()
    {
        // the player's choice, the display's refresh rate (0 unknown), a benchmark run, the frames a second aimed at (0 no cap)
        { DisplayOptions.FollowDisplay, 144, false, 144 },
        { DisplayOptions.FollowDisplay, 0, false, 60 },
        { 30, 144, false, 30 },
        { 120, 60, false, 120 },
        { 0, 60, false, 0 },
        { DisplayOptions.FollowDisplay, 60, true, 0 },
        { 30, 60, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Paces))]
    public void Frames_are_paced_at_the_display_or_the_choice_and_benchmarks_run_free(int choice, int refresh, bool bench, int target) =>
        Assert.Equal(target, FramePacing.Target(choice, refresh, bench));

    [SkippableFact]
    public void The_window_comes_back_at_its_size_F11_is_remembered_and_the_command_line_wins_for_one_run()
    {
        AppProcess.SkipWithoutXvfb();
        Directory.CreateDirectory(Save);
        File.WriteAllText(Memory, "{\"width\":900,\"height\":600,\"x\":10,\"y\":10,\"fullscreen\":false}");
        var script = Path.Combine(_folder, "f11.txt");
        // Pressing at frame 20 of 40 leaves 20 frames for the switch to show in the screenshot and
        // be stored.
        File.WriteAllText(script, "20 press F11\n");

        (int, int) Run(string name, params string[] extra)
        {
            var shot = Path.Combine(_folder, name + ".png");
            var result = AppProcess.Run(["--frames", "40", "--no-msaa", "--save-dir", Save, "--screenshot", shot, .. extra], underXvfb: true, TimeSpan.FromSeconds(120));
            Assert.True(result.ExitCode == 0, result.Output);
            var png = PngReader.Read(shot);
            return (png.Width, png.Height);
        }

        Assert.Equal((900, 600), Run("remembered"));
        // F11 goes fullscreen over the whole (1280×720) virtual screen, and the next launch starts so.
        Assert.Equal((1280, 720), Run("f11", "--script", script));
        using (var doc = JsonDocument.Parse(File.ReadAllText(Memory)))
        {
            var m = doc.RootElement;
            // The size stays 900×600 although the window filled 1280×720, so leaving fullscreen
            // has a size to return to.
            Assert.Equal((900, 600, true), (m.GetProperty("width").GetInt32(), m.GetProperty("height").GetInt32(), m.GetProperty("fullscreen").GetBoolean()));
        }
        // No script is passed, so only the stored flag can make this run fullscreen.
        Assert.Equal((1280, 720), Run("again"));
        Assert.Equal((900, 600), Run("windowed", "--windowed"));
        // --window is for its run: the memory keeps the window as the player left it.
        string before = File.ReadAllText(Memory);
        Assert.Equal((640, 400), Run("given", "--window", "640x400"));
        Assert.Equal(before, File.ReadAllText(Memory));
    }
}
