/*
 * Starts the game in a separate process with a faulty command line, save folder, display, script
 * or content, and checks the exit code and the words printed. A refused command line or script
 * exits 2, while a start or a save that fails exits 1. Each test has its own temporary folder,
 * made in the constructor and deleted in Dispose, so whatever a test damages must be deletable
 * again by the end. Launch records are looked up in a cache folder, either the test run's shared
 * one or one a test names through XDG_CACHE_HOME.
 */
using HatchLab.Desktop.Tests.Support;

namespace HatchLab.Desktop.Tests.App;

/// <summary>Starts the real game with what a new user or a broken machine hands it: each gets a clear answer and exit code.</summary>
public sealed class StartFaultTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hatchlab-start-" + Guid.NewGuid().ToString("N"));

    public StartFaultTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Save => Path.Combine(_folder, "save");

    [Theory]
    [InlineData("--content")]
    [InlineData("--log-file")]
    [InlineData("--save-dir")]
    public void An_empty_option_value_exits_2_naming_the_option(string option)
    {
        // The empty string is passed as an argument of its own, so the option does have a value
        // and the message must be about its emptiness.
        var result = AppProcess.Run(["--headless", "--frames", "5", option, ""], underXvfb: false, TimeSpan.FromSeconds(60));

        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"{option} was given an empty value", result.Output);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_save_folder_that_cannot_be_written_exits_1_with_the_reason(bool headless)
    {
        // The save folder is placed beneath a regular file, so it cannot be created by any user,
        // root included, which permission bits alone would not ensure.
        string file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "not a folder");
        // With --verbose the terminal also shows Info lines, so the absence of the two lines
        // checked last means that the run never began.
        string[] args = ["--frames", "5", "--save-dir", Path.Combine(file, "save"), "--verbose"];

        // A windowed start checks the folder beside its opening window, which is never shown.
        var result = AppProcess.Run(headless ? ["--headless", .. args] : args, underXvfb: !headless, TimeSpan.FromSeconds(60));

        Assert.Equal(1, result.ExitCode);
        // Exactly one line may mention the save folder: a reason printed twice fails here as
        // surely as none at all.
        Assert.Single(result.Output.Split('\n'), line => line.Contains("save folder"));
        Assert.DoesNotContain("Running headless", result.Output);
        Assert.DoesNotContain("First frame drawn", result.Output);
    }

    /// <summary>
    /// The rows are no display named, a display number expected to have no server behind it, and no
    /// display together with a missing content folder. In the last one two things are wrong, and
    /// the display hint must still be printed.
    /// </summary>
    public static TheoryData<string?, string> NoDisplays => new()
    {
        { null, "" },
        { ":97", "" },
        { null, "/missing" },
    };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void Without_a_display_a_windowed_run_exits_1_with_the_hint(string? display, string content)
    {
        string[] args = content.Length > 0
            ? ["--frames", "5", "--save-dir", Save, "--content", content]
            : ["--frames", "5", "--save-dir", Save];

        // WAYLAND_DISPLAY is cleared in every row as well, otherwise a test run on a Wayland
        // desktop could still open a window there.
        var result = AppProcess.Run(args, underXvfb: false, TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == 1, result.Output);
        Assert.Contains("no display", result.Output);
        Assert.Contains("--headless", result.Output);
    }

    [SkippableFact]
    public void A_save_whose_preferences_cannot_be_replaced_plays_on_says_why_and_exits_1()
    {
        // A normal first run creates the prefs.json that is then locked against replacement.
        var first = AppProcess.Run(["--headless", "--frames", "5", "--save-dir", Save], underXvfb: false, TimeSpan.FromSeconds(60));
        Assert.True(first.ExitCode == 0, first.Output);
        string prefs = Path.Combine(Save, "prefs.json");
        // An immutable file: the folder still takes new files, but nothing may take the file's place, root included.
        Skip.IfNot(Chattr("+i", prefs), "chattr cannot make files immutable here: the unreplaceable save is skipped.");
        try
        {
            // --verbose: the closing line is an Info line, which the terminal shows only then.
            var result = AppProcess.Run(["--headless", "--frames", "120", "--save-dir", Save, "--verbose"], underXvfb: false, TimeSpan.FromSeconds(60));

            // The run plays to its end and closes normally, yet must exit 1 because its progress
            // was not stored.
            Assert.True(result.ExitCode == 1, result.Output);
            Assert.Contains($"Preferences: could not save prefs.json in {Save}", result.Output);
            Assert.Contains("this session's progress is lost", result.Output);
            Assert.Contains("HatchLab closed.", result.Output);
        }
        finally
        {
            // The flag has to come off even when an assertion fails: Dispose could not delete the
            // folder with an immutable file in it.
            Chattr("-i", prefs);
        }
    }

    /// <summary>
    /// Returns true only when the command ran and exited 0. A machine that has no such program
    /// raises Win32Exception, which becomes false, so the calling test is skipped and does not
    /// fail.
    /// </summary>
    private static bool Chattr(string change, string file)
    {
        try
        {
            using var chattr = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [change, file])
                { RedirectStandardError = true })!;
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public void A_missing_content_folder_is_reported_once()
    {
        var result = AppProcess.Run(["--headless", "--frames", "5", "--save-dir", Save, "--content", Path.Combine(_folder, "none")],
            underXvfb: false, TimeSpan.FromSeconds(60));

        Assert.Equal(1, result.ExitCode);
        Assert.Single(result.Output.Split('\n'), line => line.Contains("cannot start"));
    }

    [Fact]
    public void A_script_that_is_a_folder_is_called_one()
    {
        string folder = Path.Combine(_folder, "moves");
        Directory.CreateDirectory(folder);

        var result = AppProcess.Run(["--headless", "--frames", "5", "--save-dir", Save, "--script", folder], underXvfb: false, TimeSpan.FromSeconds(60));

        Assert.Equal(2, result.ExitCode);
        // The whole output is compared, so nothing else may be printed beside this one line.
        Assert.Equal($"--script: {folder} is a folder, not a script file", result.Output.Trim());
    }

    [Fact]
    public void Script_events_past_the_last_frame_are_reported_with_their_line()
    {
        string script = Path.Combine(_folder, "late.txt");
        File.WriteAllText(script, "10 key-down W\n100 key-up W\n5s press Enter\n");

        var result = AppProcess.Run(["--headless", "--frames", "30", "--save-dir", Save, "--script", script], underXvfb: false, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains("3 event(s) lie past the last frame", result.Output);
        Assert.Contains("late.txt:2", result.Output);
    }

    /// <summary>
    /// A cache in which no HatchLab folder was ever made counts as holding no records, where
    /// listing it would throw.
    /// </summary>
    private static string[] LaunchRecords(string cache) =>
        Directory.Exists(Path.Combine(cache, "HatchLab")) ? Directory.GetFiles(Path.Combine(cache, "HatchLab"), "*.jitprofile") : [];

    [Fact]
    public void The_games_tests_start_keep_their_launch_records_in_the_test_runs_own_cache_folder()
    {
        // File times can be coarser than the clock, so a second of slack keeps a record written
        // right away from looking older than the start.
        var started = DateTime.UtcNow.AddSeconds(-1);

        var result = AppProcess.Run(["--headless", "--frames", "2", "--save-dir", Save], underXvfb: false, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.StartsWith(Path.GetTempPath(), AppProcess.CacheFolder);
        // Other tests' runs leave records in the same folder, so the name alone proves nothing;
        // the write time ties the record to this run or a later one.
        Assert.Contains(LaunchRecords(AppProcess.CacheFolder), r => r.EndsWith("-headless.jitprofile", StringComparison.Ordinal) && File.GetLastWriteTimeUtc(r) >= started);
    }

    /// <summary>
    /// The first value is more than a label: the test compares it with "no display" to choose the
    /// environment, so that text must match in both places.
    /// </summary>
    public static TheoryData<string, string[]> RefusedStarts => new()
    {
        { "a bad option", ["--headless", "--frames", "zero"] },
        { "a missing content folder, headless", ["--headless", "--frames", "5", "--content", "/missing"] },
        { "a missing content folder, windowed", ["--frames", "5", "--no-msaa", "--content", "/missing"] },
        { "no display", ["--frames", "5"] },
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedStarts))]
    public void A_start_refused_before_the_window_opens_writes_no_launch_record(string what, string[] args)
    {
        bool windowed = !args.Contains("--headless");
        if (windowed && what != "no display") AppProcess.SkipWithoutXvfb();
        // A cache of its own, because the shared one holds records of other runs and could not be
        // expected to be empty.
        var cache = Path.Combine(_folder, "cache");
        var environment = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache };
        if (what == "no display") environment["DISPLAY"] = null;

        var result = AppProcess.Run([.. args, "--save-dir", Save], underXvfb: windowed && what != "no display", TimeSpan.FromSeconds(60), environment);

        // The bad option exits 2 and the other rows exit 1.
        Assert.True(result.ExitCode is 1 or 2, $"{what}: exit {result.ExitCode}\n{result.Output}");
        Assert.Empty(LaunchRecords(cache));
    }

    /// <summary>
    /// Each row gives the file to damage, the path the message must name, and the detail it must
    /// give: a JSON path for an unknown field, or words for the font.
    /// </summary>
    public static TheoryData<string, string, string> BrokenContent => new()
    {
        { "Prefabs/Screens.json", "content/Prefabs/Screens.json", "$.drillUnknownField" },
        { "Scenes/Main.json", "content/Scenes/Main.json", "$.drillUnknownField" },
        { "Fonts/HatchLab.ttf", "content/Fonts/HatchLab.ttf", "not a usable font" },
    };

    /// <summary>The window opens while the content is checked, hidden: a refused start never draws a frame and says why in one line.</summary>
    [SkippableTheory]
    [MemberData(nameof(BrokenContent))]
    public void A_windowed_run_on_broken_content_exits_1_with_one_line_and_draws_nothing(string broken, string file, string where)
    {
        AppProcess.SkipWithoutXvfb();
        string content = CopyOfShippedContent();
        string path = Path.Combine(content, broken);
        // A JSON file stays well formed: {"a":1} becomes { "drillUnknownField": 1,"a":1}, so only
        // the unknown name can be refused. The trailing comma needs at least one member after it.
        // The font is instead cut to its first 2000 bytes.
        if (broken.EndsWith(".json", StringComparison.Ordinal))
        {
            string text = File.ReadAllText(path);
            File.WriteAllText(path, text.Insert(text.IndexOf('{') + 1, " \"drillUnknownField\": 1,"));
        }
        else
            File.WriteAllBytes(path, File.ReadAllBytes(path)[..2000]);

        var result = RefusedWindowedRun(["--frames", "3", "--no-msaa", "--save-dir", Save, "--content", content, "--verbose"]);

        Assert.True(result.ExitCode == 1, result.Output);
        string line = Assert.Single(result.Output.Split('\n'), l => l.Contains("cannot start", StringComparison.Ordinal));
        Assert.Contains(file, line);
        Assert.Contains(where, line);
        Assert.DoesNotContain("First frame drawn", result.Output);
        Assert.DoesNotContain("Font:", result.Output);
        // This is how .NET begins each line of a stack trace, so the player must get the reason
        // without one.
        Assert.DoesNotContain("   at ", result.Output);
    }

    [SkippableFact]
    public void A_windowed_run_draws_its_texts_with_the_font_of_the_chosen_content_folder()
    {
        AppProcess.SkipWithoutXvfb();
        string content = CopyOfShippedContent();
        // A missing font is only warned about and the run still exits 0, unlike the damaged font
        // that stops the start.
        File.Delete(Path.Combine(content, "Fonts", "HatchLab.ttf"));
        string log = Path.Combine(_folder, "game.log");

        var result = AppProcess.Run(["--frames", "3", "--no-msaa", "--save-dir", Save, "--content", content, "--log-file", log], underXvfb: true, TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains($"Font: '{Path.Combine(content, "Fonts", "HatchLab.ttf")}' or its code point list is missing", File.ReadAllText(log));
        // The content check's warning is the one the player reads.
        Assert.Single(File.ReadAllLines(log), l => l.Contains("WARN", StringComparison.Ordinal) && l.Contains("HatchLab.ttf", StringComparison.Ordinal));
    }

    /// <summary>
    /// A windowed run that ends within a fraction of a second. xvfb-run then at times fails to remove its own
    /// temporary folder and exits 5 in place of the game's code, saying so: such a run is started again.
    /// </summary>
    private static AppProcess.Result RefusedWindowedRun(string[] args)
    {
        const string XvfbCleanUp = "xvfb-run: error: problem while cleaning up temporary directory";
        var result = AppProcess.Run(args, underXvfb: true, TimeSpan.FromSeconds(120));
        // Both the exit code and the message must match, so a game that itself ends with another
        // code is returned at once. At most four runs are made, and the last result is returned
        // even if the clean-up failed again, leaving the caller's assertion to report it.
        for (int retry = 0; retry < 3 && result.ExitCode == 5 && result.Output.Contains(XvfbCleanUp, StringComparison.Ordinal); retry++)
            result = AppProcess.Run(args, underXvfb: true, TimeSpan.FromSeconds(120));
        return result;
    }

    /// <summary>
    /// Tests that damage or delete content do so in a copy, since the shipped files also serve the
    /// other tests.
    /// </summary>
    private string CopyOfShippedContent() => AppProcess.CopyOfShippedContent(_folder);
}
