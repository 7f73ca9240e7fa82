/*
 * Turns the command line into one immutable record of settings, or into a single message for the
 * player. Parse walks the arguments once, copying the record with each option it accepts, then
 * fills in what depends on the finished set (the services origin from the environment, the late
 * fight's seed) and refuses combinations that contradict each other. The first fault ends the
 * parse through Fail, so a caller gets either a full record or an error. Nothing is opened or
 * created here: paths are kept as text, and acting on the settings is left to whoever holds the
 * record.
 */
using System.Globalization;

namespace HatchLab.Desktop.Cli;

/// <summary>What the command line asked for. <see cref="Parse"/> reports bad options instead of guessing.</summary>
internal sealed record LaunchOptions
{
    /// <summary>
    /// Null only says that --save-dir was absent; Parse does not look at the HATCHLAB_SAVE_DIR
    /// variable that the help text mentions.
    /// </summary>
    public string? SaveDir { get; init; }
    /// <summary>
    /// Read from the clock when the record is first created. The copies made by "with" carry the
    /// value along without running this initializer again, so the seed stays put during parsing.
    /// </summary>
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>
    /// Tells a seed the player chose from one taken from the clock, which Seed alone cannot show.
    /// Parse needs it to know whether it may put the late fight's own seed in place.
    /// </summary>
    public bool SeedGiven { get; init; }
    /// <summary>
    /// Null means no frame limit was asked for; a value set by Parse is at least 1.
    /// </summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// -1 stands for "not given". Parse accepts only 1 and up, so the later checks can test for
    /// &gt; 0, and the default can't exceed any frame limit.
    /// </summary>
    public int ScreenshotAt { get; init; } = -1;
    /// <summary>
    /// Width and Height hold this default until --window replaces both together, with each side
    /// then between 200 and 8192. WindowGiven tells the two cases apart, even when the player asks
    /// for exactly 1280x720.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The size came from --window: it wins over the remembered one, for this run only.</summary>
    public bool WindowGiven { get; init; }
    /// <summary>Fullscreen with --fullscreen, windowed with --windowed, else as the window was left.</summary>
    public bool? Fullscreen { get; init; }
    public bool Headless { get; init; }
    public string? ScriptPath { get; init; }
    public string? LogFile { get; init; }
    public string? ContentDir { get; init; }
    public bool DevKeys { get; init; }
    /// <summary>
    /// Set for both benchmarks, since --bench-fight turns it on as well. Checks that concern either
    /// one need to look only here; BenchFight then tells which.
    /// </summary>
    public bool BenchScene { get; init; }
    /// <summary>The renderer's benchmark draws a late fight (--bench-fight) instead of the first scene.</summary>
    public bool BenchFight { get; init; }
    /// <summary>Multisampled edges: on with --msaa, off with --no-msaa, else decided by the host (off on software renderers).</summary>
    public bool? Msaa { get; init; }
    public bool Help { get; init; }
    /// <summary>The publisher services' origin for this run (--services-url, else HATCHLAB_SERVICES_URL), or null.</summary>
    public string? ServicesUrl { get; init; }
    /// <summary>The play bot steers the worker and presses the buttons.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The device the bot plays with (--autoplay-device).</summary>
    public Autoplay.BotDevice AutoplayDevice { get; init; }
    /// <summary>Where the run's JSON summary goes when it ends.</summary>
    public string? ReportPath { get; init; }
    /// <summary>The terminal shows every log line, as the log file gets them, not only warnings, errors and the start line.</summary>
    public bool Verbose { get; init; }
    /// <summary>Where this session's replay is written (--record), besides a window's own last-session replay.</summary>
    public string? RecordPath { get; init; }
    /// <summary>A replay to play back in place of the player's input (--replay).</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Print the version and stop.</summary>
    public bool Version { get; init; }

    /// <summary>
    /// The benchmark's frame counts are filled in from App.BenchMeter, so the help follows when
    /// those numbers change. The indentation of the closing quotes is cut from every line, so text
    /// moved left of them won't compile.
    /// </summary>
    public static readonly string Usage = $"""
        HatchLab — a monster laboratory toy game.

        Usage: HatchLab.Desktop [options]

          --save-dir DIR        where progress is kept (default: the user's data folder; env HATCHLAB_SAVE_DIR)
          --seed N              seed of the game's random draws (default: from the clock)
          --frames N            quit after N frames
          --screenshot PATH     save a PNG of the window (at the last frame unless --screenshot-at)
          --screenshot-at N     frame at which to take the screenshot
          --window WxH          window size in pixels for this run (default: as the window was left, first 1280x720)
          --fullscreen          start in a borderless fullscreen window (F11 or Alt+Enter switch)
          --windowed            start in a window
          --headless            simulate without a window (60 frames per second of game time)
          --script FILE         play timed input events from FILE
          --log-file PATH       also write the log to PATH (the terminal shows warnings, errors and the start line)
          --verbose             show every log line on the terminal too
          --content DIR         content folder (default: the one shipped with the game)
          --autoplay            the play bot plays whole games through the stick and the screen's buttons, as a
                                player would: tutorial, coins, machines, hatching, fights, level after level
          --autoplay-device D   the bot plays with D: pointer (taps and a stick, the default), gamepad (stick,
                                d-pad and A only) or keyboard (WASD, Tab and Enter only); implies --autoplay
          --report FILE         write a JSON summary of the run (level, money, unlocked machines, coins...) at its end
          --dev                 development keys: F5 wins, F6 loses the current level, F7 starts a fight
          --msaa, --no-msaa     smooth polygon edges on or off (default: on, except without a graphics card,
                                where software rendering would halve the frame rate)
          --bench-scene         measure the renderer on the first scene, without vsync: runs
                                {App.BenchMeter.DefaultFrames} frames (or --frames), of which the first {App.BenchMeter.WarmUpFrames} warm up
                                unmeasured, then prints frames per second and bytes allocated per frame
          --bench-fight         the same benchmark on a late fight in the arena: a titan and eight robots against
                                elites and a boss, in full swing from the first frame and never ending
          --services-url ORIGIN send the publisher services' requests to ORIGIN, such as a local collector
                                (env HATCHLAB_SERVICES_URL); without it or a configured origin nothing is sent
          --record FILE         write this session as a replay: its seed, start save, and each frame's time step
                                and input (a window also keeps its last two sessions in the save folder's replays/)
          --replay FILE         play a replay back, headless or in a window, to the same save and report; its save
                                goes to a new temporary folder unless --save-dir names a new or empty one
          --version             print the game's version
          --help                show this help
        """;

    /// <summary>Parses the arguments; on a fault returns null and a message for the player.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The out parameter needs a value on the successful path too: a null error goes with a
        // returned record, and Fail overwrites it whenever null is returned.
        error = null;
        var o = new LaunchOptions();
        // Options are handled in order and each overwrites what it sets, so the last of a repeated
        // or opposed pair wins: --fullscreen --windowed ends windowed.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                // Moves the loop's own index on, so the value isn't read again as an option; call
                // it at most once per option. A following word that starts with "--" counts as a
                // missing value: "--save-dir --headless" gives null and fails, instead of naming a
                // folder "--headless". A single dash passes, which "--seed -5" relies on.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            // An empty value (a shell variable that was never set) is refused for every option, not guessed at.
            if (a.StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Count && string.IsNullOrWhiteSpace(args[i + 1]))
                return Fail(out error, $"{a} was given an empty value");
            switch (a)
            {
                case "--help" or "-h":
                    // Only noted, with parsing going on, so a bad option elsewhere on the line is
                    // still reported as an error even when help was asked for.
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--record":
                    if (Value() is not { } record) return Fail(out error, "--record needs a file path");
                    o = o with { RecordPath = record };
                    break;
                case "--replay":
                    if (Value() is not { } replay) return Fail(out error, "--replay needs a file path");
                    o = o with { ReplayPath = replay };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--dev":
                    o = o with { DevKeys = true };
                    break;
                case "--no-msaa":
                    o = o with { Msaa = false };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--windowed":
                    o = o with { Fullscreen = false };
                    break;
                case "--msaa":
                    o = o with { Msaa = true };
                    break;
                case "--bench-scene":
                    o = o with { BenchScene = true };
                    break;
                case "--bench-fight":
                    // Sets BenchScene too, so that the rules for benchmarks below apply to the
                    // fight as well.
                    o = o with { BenchScene = true, BenchFight = true };
                    break;
                case "--save-dir":
                    if (Value() is not { } dir) return Fail(out error, "--save-dir needs a folder");
                    o = o with { SaveDir = dir };
                    break;
                case "--content":
                    if (Value() is not { } content) return Fail(out error, "--content needs a folder");
                    o = o with { ContentDir = content };
                    break;
                case "--seed":
                    if (!TryInt(Value(), out var seed, allowNegative: true)) return Fail(out error, "--seed needs a whole number");
                    o = o with { Seed = seed, SeedGiven = true };
                    break;
                case "--frames":
                    if (!TryInt(Value(), out var frames) || frames < 1) return Fail(out error, "--frames needs a positive whole number");
                    o = o with { Frames = frames };
                    break;
                case "--screenshot":
                    if (Value() is not { } shot) return Fail(out error, "--screenshot needs a file path");
                    o = o with { ScreenshotPath = shot };
                    break;
                case "--screenshot-at":
                    if (!TryInt(Value(), out var at) || at < 1) return Fail(out error, "--screenshot-at needs a positive frame number");
                    o = o with { ScreenshotAt = at };
                    break;
                case "--window":
                    if (!TryWindow(Value(), out var w, out var h)) return Fail(out error, "--window needs a size such as 1280x720 (each side 200 to 8192)");
                    o = o with { Width = w, Height = h, WindowGiven = true };
                    break;
                case "--script":
                    if (Value() is not { } script) return Fail(out error, "--script needs a file path");
                    o = o with { ScriptPath = script };
                    break;
                case "--log-file":
                    if (Value() is not { } log) return Fail(out error, "--log-file needs a file path");
                    o = o with { LogFile = log };
                    break;
                case "--services-url":
                    // Normalise returns null both for a missing value and for text that isn't a
                    // bare origin, so one message covers both.
                    if (ServicesOrigin.Normalise(Value()) is not { } origin) return Fail(out error, "--services-url " + ServicesOrigin.Problem);
                    o = o with { ServicesUrl = origin };
                    break;
                case "--verbose":
                    o = o with { Verbose = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--autoplay-device":
                    // Enum.TryParse also takes numbers, and would turn "7" into a device that
                    // doesn't exist; refusing digits leaves the names.
                    if (Value() is not { } deviceName || deviceName.Any(char.IsDigit)
                        || !Enum.TryParse<Autoplay.BotDevice>(deviceName, ignoreCase: true, out var device))
                        return Fail(out error, "--autoplay-device needs pointer, gamepad or keyboard");
                    o = o with { Autoplay = true, AutoplayDevice = device };
                    break;
                case "--report":
                    if (Value() is not { } report) return Fail(out error, "--report needs a file path");
                    o = o with { ReportPath = report };
                    break;
                default:
                    // Bare words land here as well, such as a second value after an option that
                    // takes one.
                    return Fail(out error, $"unknown option '{a}'");
            }
        }
        // The option wins, as the variable is read only when --services-url was absent. An unset
        // or empty variable is skipped, but one holding a bad origin stops the parse with a
        // message that names the variable.
        if (o.ServicesUrl is null && Environment.GetEnvironmentVariable(ServicesOrigin.EnvironmentVariable) is { Length: > 0 } env)
        {
            if (ServicesOrigin.Normalise(env) is not { } origin) return Fail(out error, ServicesOrigin.EnvironmentVariable + " " + ServicesOrigin.Problem);
            o = o with { ServicesUrl = origin };
        }
        // The late fight is the same fight every run unless a seed is asked for.
        if (o.BenchFight && !o.SeedGiven) o = o with { Seed = App.BenchFight.Seed };
        // The combination checks start here, after the loop, so that the order of the options
        // doesn't matter. They run in sequence, and only the first conflict is reported.
        if (o.ReplayPath is not null && o.ScriptPath is not null) return Fail(out error, "--replay plays the recorded input: drop --script");
        if (o.ReplayPath is not null && o.BenchScene) return Fail(out error, $"--replay and {BenchOption(o)} do not go together");
        // With both a benchmark and a screenshot asked for, the message names the benchmark.
        if (o.Headless && (o.ScreenshotPath is not null || o.BenchScene)) return Fail(out error, o.BenchScene ? $"{BenchOption(o)} needs a window (drop --headless)" : "--screenshot needs a window (drop --headless)");
        if (o.ScreenshotPath is not null && !o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail(out error, "--screenshot writes a PNG: give the path a .png extension");
        if (o.ScreenshotAt > 0 && o.ScreenshotPath is null) return Fail(out error, "--screenshot-at needs --screenshot PATH");
        // Equal is allowed: with --frames 100, --screenshot-at 100 passes and 101 is refused.
        if (o.Frames is { } f && o.ScreenshotAt > f) return Fail(out error, "--screenshot-at is after the last frame");
        return o;
    }

    /// <summary>
    /// Names the option the player typed, for error messages. It is meaningful only when BenchScene
    /// is set, because it answers --bench-scene for everything but the fight.
    /// </summary>
    private static string BenchOption(LaunchOptions o) => o.BenchFight ? "--bench-fight" : "--bench-scene";

    /// <summary>What the player reads for a bad command line: the fault, and where the options are listed.</summary>
    public static string BadOptionLine(string error) => $"HatchLab: {error} (see --help)";

    /// <summary>
    /// Returns null, typed as the record, so that a caller can set the message and leave Parse in
    /// one statement.
    /// </summary>
    private static LaunchOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    /// <summary>
    /// Takes Value()'s null as a failure, so a missing value and a malformed one share a message.
    /// Without allowNegative only digits pass: "+5", "-5" and " 5" all fail. A number past int's
    /// range, such as 2147483648, fails too and doesn't wrap.
    /// </summary>
    private static bool TryInt(string? text, out int value, bool allowNegative = false)
    {
        value = 0;
        if (text is null) return false;
        var style = allowNegative ? NumberStyles.AllowLeadingSign : NumberStyles.None;
        return int.TryParse(text, style, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Needs exactly two numbers around one x of either case: "1280X720" gives 1280 and 720, while
    /// "1280" and "1280x720x2" fail on the part count.
    /// </summary>
    private static bool TryWindow(string? text, out int w, out int h)
    {
        // Both are set first because the checks below stop at the first failure and may never
        // reach h. On false they can still hold a parsed number, so use them only after true.
        w = h = 0;
        if (text is null) return false;
        var parts = text.Split('x', 'X');
        return parts.Length == 2 && TryInt(parts[0], out w) && TryInt(parts[1], out h)
            && w is >= 200 and <= 8192 && h is >= 200 and <= 8192;
    }
}
