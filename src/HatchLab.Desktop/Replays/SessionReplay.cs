using HatchLab.Desktop.Cli;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Storage;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.StandIns;

namespace HatchLab.Desktop.Replays;

/// <summary>
/// A session that is recorded, replayed, or both. Recording reads the save as it was before the first frame into the
/// header and opens the file at the first frame, once the game has started; replaying lays the recorded save into
/// its save folder and hands the game the recorded seed, language, clock and identifier, and then the frames.
/// </summary>
internal sealed class SessionReplay : IDisposable
{
    /// <summary>Name of the folder, inside the save folder, that keeps the last windowed sessions.</summary>
    public const string FolderName = "replays";
    public const string LastName = "last-session" + ReplayFormat.Extension;
    public const string PreviousName = "previous-session" + ReplayFormat.Extension;

    private readonly ReplayHeader _header;
    private readonly string? _recordPath;
    private readonly bool _rotate;
    private ReplayWriter? _writer;
    private bool _opened;

    private SessionReplay(ReplayHeader header, FrameEnvironment environment, string? recordPath, bool rotate, ReplayReader? reader)
    {
        _header = header;
        Environment = environment;
        _recordPath = recordPath;
        _rotate = rotate;
        Reader = reader;
    }

    public FrameEnvironment Environment { get; }
    /// <summary>The recorded frames, when replaying.</summary>
    public ReplayReader? Reader { get; }

    /// <summary>
    /// How <paramref name="options"/> asks the session to be recorded: to --record FILE, or, in a window, to the save
    /// folder's last-session replay (the one before it kept as the previous); null when it is not recorded.
    /// </summary>
    public static SessionReplay? ForRecording(LaunchOptions options, bool windowed)
    {
        string? path = options.RecordPath;
        bool rotate = false;
        if (path is null && windowed && !options.BenchScene)
        {
            path = Path.Combine(SaveFolder.Resolve(options.SaveDir), FolderName, LastName);
            rotate = true;
        }
        if (path is null) return null;
        string saveFolder = SaveFolder.Resolve(options.SaveDir);
        var header = new ReplayHeader
        {
            GameVersion = ApplicationInfo.Version,
            InputFrameSize = ReplayFormat.InputFrameSize,
            Seed = options.Seed,
            Autoplay = options.Autoplay,
            DevKeys = options.DevKeys,
            Language = SystemLocale.Language.ToString(),
            DeviceKey = DeviceIdentity.RandomKey(),
            StartWallClockMs = FrameEnvironment.SystemWallClockMs(),
            SaveFiles = ReadSave(saveFolder),
        };
        // The network is read before each frame, the first too; until then the game reads nothing, and a replay also
        // starts from "up". Asking the system here would load the network libraries before the window opens: they
        // load beside the start instead, ready for the first frame's reading.
        ThreadPool.QueueUserWorkItem(static _ => NetworkReachability.IsAvailable());
        var session = new SessionReplay(header, new FrameEnvironment(header.StartWallClockMs, true), Path.GetFullPath(path), rotate, null);
        session.Install();
        return session;
    }

    /// <summary>
    /// Opens --replay's file and turns <paramref name="options"/> into the recorded session's: its seed, bot and
    /// development keys, and a save folder holding the recorded start (a new temporary one unless --save-dir names a
    /// new or empty folder). Null with <paramref name="error"/> when the file or the folder will not do.
    /// </summary>
    public static SessionReplay? ForReplay(LaunchOptions options, out LaunchOptions replayOptions, out string? error)
    {
        replayOptions = options;
        error = null;
        string path = options.ReplayPath!;
        ReplayReader reader;
        try
        {
            reader = ReplayReader.Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException)
        {
            error = $"--replay: {path}: {e.Message}";
            return null;
        }
        var header = reader.Header;
        if (header.GameVersion != ApplicationInfo.Version)
            Log.Warning($"The replay was recorded by HatchLab {header.GameVersion}; this is {ApplicationInfo.Version}, so it may play differently.");
        string saveFolder = options.SaveDir is { } given ? Path.GetFullPath(given) : Path.Combine(Path.GetTempPath(), "hatchlab-replay-" + Guid.NewGuid().ToString("N")[..12]);
        if (Directory.Exists(saveFolder) && Directory.EnumerateFileSystemEntries(saveFolder).Any())
        {
            reader.Dispose();
            error = $"--replay writes the recorded save into its save folder, and {saveFolder} is not empty: give a new or empty --save-dir";
            return null;
        }
        try
        {
            Directory.CreateDirectory(saveFolder);
            foreach (var (name, bytes) in header.SaveFiles)
            {
                // Only plain names: a header cannot place files outside the save folder.
                if (name != Path.GetFileName(name) || name is "." or "..") throw new InvalidDataException($"the replay names a save file '{name}'");
                File.WriteAllBytes(Path.Combine(saveFolder, name), bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            reader.Dispose();
            error = $"--replay: {saveFolder}: {e.Message}";
            return null;
        }
        if (Enum.TryParse<SystemLanguage>(header.Language, out var language)) SystemLocale.Language = language;
        replayOptions = options with
        {
            Seed = header.Seed,
            SeedGiven = true,
            Autoplay = header.Autoplay,
            DevKeys = header.DevKeys,
            SaveDir = saveFolder,
            // A replay sends nothing: the collector already has the session it recorded.
            ServicesUrl = null,
        };
        var session = new SessionReplay(header, new FrameEnvironment(header.StartWallClockMs, true), options.RecordPath is { } p ? Path.GetFullPath(p) : null, false, reader);
        session.Install();
        Log.Info($"Replaying {path} ({header.GameVersion}, seed {header.Seed}) into the save folder {saveFolder}.");
        return session;
    }

    private void Install()
    {
        Environment.Install();
        string key = _header.DeviceKey;
        DeviceIdentity.NewKey = () => key;
    }

    /// <summary>Records one frame; the file is opened at the first, once the game has booted.</summary>
    public void Record(in ReplayFrame frame, ReadOnlySpan<char> typed)
    {
        if (!_opened)
        {
            _opened = true;
            if (_recordPath is not null)
            {
                if (_rotate) Rotate(_recordPath);
                _writer = ReplayWriter.TryCreate(_recordPath, _header);
                if (_writer is not null) Log.Info($"Recording the session to {_recordPath}.");
            }
        }
        _writer?.Write(frame, typed);
    }

    private static void Rotate(string last)
    {
        try
        {
            if (File.Exists(last)) File.Move(last, Path.Combine(Path.GetDirectoryName(last)!, PreviousName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The previous session's replay could not be kept ({e.Message}).");
        }
    }

    /// <summary>The save folder's files as they are now: the preference file and its backup.</summary>
    private static Dictionary<string, byte[]> ReadSave(string folder)
    {
        var files = new Dictionary<string, byte[]>();
        foreach (var name in new[] { PreferenceStore.FileName, PreferenceStore.FileName + PreferenceStore.BackupSuffix })
        {
            try
            {
                string file = Path.Combine(folder, name);
                if (File.Exists(file)) files[name] = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The replay starts without {name}: it could not be read ({e.Message}).");
            }
        }
        return files;
    }

    public void Dispose()
    {
        _writer?.Dispose();
        Reader?.Dispose();
        FrameEnvironment.Uninstall();
        DeviceIdentity.NewKey = DeviceIdentity.RandomKey;
    }
}
