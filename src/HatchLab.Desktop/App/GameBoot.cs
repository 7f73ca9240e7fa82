using HatchLab.Core;
using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Platform;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Storage;

namespace HatchLab.Desktop.App;

/// <summary>Builds a world's objects in code, in place of a content scene.</summary>
internal delegate void SceneBuilder(LaunchOptions options);

/// <summary>
/// Everything the game needs before its first frame: the log, the save folder and preference store, the seeded
/// random source, the launch flags, the content library with every component type, and a world running the
/// first scene. <see cref="Dispose"/> quits the world, saves the preferences and closes the log file.
/// </summary>
internal sealed class GameBoot : IDisposable
{
    private readonly FileLogSink? _logFile;
    private readonly ConsoleLogSink? _console;
    private bool _closed;

    private GameBoot(FileLogSink? logFile, ConsoleLogSink? console, PreferenceStore prefs, ContentLibrary content, World world)
    {
        _logFile = logFile;
        _console = console;
        Prefs = prefs;
        Content = content;
        World = world;
    }

    public PreferenceStore Prefs { get; }

    /// <summary>False once the quit found that the progress could not be saved: the run then exits with 1.</summary>
    public bool SavedAtQuit { get; private set; } = true;
    public ContentLibrary Content { get; }
    public World World { get; }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif

    /// <summary>
    /// Boots the game on the content's first scene, or on what <paramref name="scene"/> builds; throws on faults the
    /// game cannot run without (no content folder, no first scene, a broken scene file).
    /// </summary>
    /// <remarks>
    /// <paramref name="beforeScene"/> runs once the log is up, before any scene object wakes (the host opens the sound
    /// device there). With <paramref name="checkedContent"/> the game starts from what the start-up check read: its
    /// library, templates already built, and its first scene.
    /// </remarks>
    public static GameBoot Start(LaunchOptions options, Action? beforeScene = null, bool logToConsole = true, SceneBuilder? scene = null,
        CheckedContent? checkedContent = null)
    {
        // The terminal shows what a player needs (warnings, errors, the start line); the rest goes to the log file.
        var console = logToConsole ? new ConsoleLogSink { MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Warning } : null;
        if (console is not null) Log.AddSink(console);
        string saveFolder = SaveFolder.Resolve(options.SaveDir);
        // A window keeps its log in the save folder unless told otherwise; headless runs log to the console alone.
        string? logProblem = null;
        FileLogSink? logFile = options.LogFile is { } path ? new FileLogSink(path)
            : options.Headless ? null : SessionLog.TryOpen(saveFolder, out logProblem);
        if (logFile is not null) Log.AddSink(logFile);
        if (logProblem is not null) Log.Warning(logProblem);
        DesktopLog.Route(Log.Warning, Log.Info, Log.Debug);

        var prefs = new PreferenceStore(saveFolder);
        HatchLab.Engine.Storage.Prefs.Use(prefs);
        Rand.Seed(options.Seed);
        LaunchFlags.Development = options.DevKeys;
        // The publisher layer keeps its debug logs (and honours a forced A/B sample) in debug builds and with --dev.
        LaunchFlags.DeveloperBuild = options.DevKeys || IsDebugBuild;
        HatchLab.Services.Requests.RequestManager.OriginOverride = options.ServicesUrl;
        if (options.ServicesUrl is { } services) Log.Info($"Publisher services requests go to {services}.");
        string startLine = $"HatchLab {ApplicationInfo.Version} starting: save folder {saveFolder}, seed {options.Seed}{(options.DevKeys ? ", development keys on" : "")}";
        Log.Info(startLine);
        if (console is { MinimumLevel: > LogLevel.Info }) console.WriteAlways(LogLevel.Info, startLine);

        string root = checkedContent?.Library.Root ?? (options.ContentDir is { } dir ? Path.GetFullPath(dir) : ContentLibrary.FindDefaultRoot());
        // The game's components and its other asset kinds (sound clips, the publisher configuration).
        var content = checkedContent?.Library ?? GameContent.Open(root);
        HatchLab.Engine.Audio.AudioClipLoader.Register(content);
        Assets.Library = content;

        beforeScene?.Invoke();
        var world = World.Create();
        if (scene is not null)
        {
            scene(options);
        }
        else
        {
            string first = checkedContent?.FirstScenePath ?? GameContent.FirstScene(content);
            world.LoadScene(checkedContent?.FirstScene ?? content.LoadScene(first));
            Log.Info($"Scene '{first}' loaded from {root}.");
        }
        return new GameBoot(logFile, console, prefs, content, world);
    }

    /// <summary>
    /// Sends the game to the background (or brings it back): the pause hooks run, and going to the background saves
    /// the preferences at once, since a paused game may never come back.
    /// </summary>
    public void SetPaused(bool paused)
    {
        World.SetPaused(paused);
        if (paused) Prefs.Save();
    }

    /// <summary>Runs the quit hooks, saves the preferences at once and closes the log; safe to call twice.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (World.HasCurrent && ReferenceEquals(World.Current, World))
            World.Quit();
        if (!Prefs.Save())
        {
            SavedAtQuit = false;
            Log.Error($"Preferences could not be saved to {Prefs.FilePath}: this session's progress is lost.");
        }
        Log.Info("HatchLab closed.");
        HatchLab.Engine.Storage.Prefs.Use(null);
        DesktopLog.Route(message => Console.Error.WriteLine(message));
        if (_logFile is not null)
        {
            Log.RemoveSink(_logFile);
            _logFile.Dispose();
        }
        if (_console is not null) Log.RemoveSink(_console);
    }
}
