using System.Globalization;
using System.Runtime.InteropServices;
using HatchLab.Engine.Diagnostics;

namespace HatchLab.Engine.Storage;

/// <summary>
/// The device's key-value preference store: int, float and string values by key, kept in
/// memory and written to "prefs.json" in the save folder.
/// <para>
/// Reads and writes act on memory at once. A change reaches disk from <see cref="Tick"/>, once
/// <see cref="SaveDelay"/> seconds of real time have passed since the first unsaved change, or
/// at once from <see cref="Save"/> (on pause and quit). Every save replaces the file atomically
/// and keeps the file it replaced as "prefs.json.bak". Disk trouble is logged, never thrown:
/// the values stay in memory and the save is tried again later.
/// </para>
/// A key holds one type at a time; reading it as another type yields the default (and a warning, once per key).
/// A file that could not be read is never written over: it is moved aside, or, when even that fails, nothing is saved.
/// Main loop only.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt-";

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private double _saveDelay = 0.5;
    private bool _dirty;
    private double _dirtySince = double.NaN;
    private bool _failing;

    // True when "prefs.json" could not be read and could not be moved aside: saving would destroy it.
    private bool _blocked;

    // Keys already reported for holding a value of another type than the one asked for.
    private readonly HashSet<string> _typeWarned = new(StringComparer.Ordinal);

    // Far beyond any real save; a bigger file is damage, and reading it whole could exhaust memory.
    private const long MaxFileBytes = 16 * 1024 * 1024;

    // False while "prefs.json" may hold something other than the last good save (it could not
    // be read at start-up); such a file must not become the backup.
    private bool _mainIsGood = true;

    /// <summary>Loads the preferences of <paramref name="folder"/>; a missing folder or file gives an empty store.</summary>
    public PreferenceStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = FilePath + BackupSuffix;
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    public string BackupPath { get; }

    /// <summary>Seconds of real time between the first unsaved change and its save by <see cref="Tick"/>.</summary>
    public double SaveDelay
    {
        get => _saveDelay;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _saveDelay = value;
        }
    }

    /// <summary>Whether memory holds changes that are not on disk yet.</summary>
    public bool IsDirty => _dirty;

    /// <summary>
    /// True while progress cannot reach the disk: the last save failed (the file could not be replaced) or the file
    /// is kept untouched because it could not be read nor moved aside. The reason was logged when it began.
    /// </summary>
    public bool CannotSave => _failing || _blocked;

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return TryGet(key, PreferenceKind.Int, out PreferenceValue v) ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return TryGet(key, PreferenceKind.Float, out PreferenceValue v) ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return TryGet(key, PreferenceKind.String, out PreferenceValue v) ? v.String : defaultValue;
    }

    /// <summary>The value of <paramref name="key"/> when it has the kind asked for; a value of another kind is reported once and ignored.</summary>
    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        if (!_values.TryGetValue(key, out value))
        {
            return false;
        }
        if (value.Kind == kind)
        {
            return true;
        }
        if (_typeWarned.Add(key))
        {
            Log.Warning($"Preferences: \"{key}\" holds {KindName(value.Kind)} where {KindName(kind)} is expected; using the default.");
        }
        return false;
    }

    private static string KindName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "an int",
        PreferenceKind.Float => "a float",
        _ => "a string",
    };

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    /// <summary>Stores a float; NaN and infinities are refused because the file cannot hold them.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Preferences hold finite floats only.");
        }
        Set(key, PreferenceValue.Of(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
        {
            MarkDirty();
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            MarkDirty();
        }
    }

    /// <summary>
    /// Called every frame with the real (unscaled) time in seconds; saves once the oldest unsaved
    /// change is <see cref="SaveDelay"/> old. The first tick after a change starts the wait.
    /// </summary>
    public void Tick(double realTimeNow)
    {
        if (!_dirty)
        {
            return;
        }
        if (double.IsNaN(_dirtySince))
        {
            _dirtySince = realTimeNow;
        }
        if (realTimeNow - _dirtySince >= _saveDelay && !Save())
        {
            // Wait another delay before the retry rather than hitting a failing disk every frame.
            _dirtySince = realTimeNow;
        }
    }

    /// <summary>
    /// Writes unsaved changes now. Returns true when the file holds the current values, false
    /// when the write failed (logged; the values stay in memory and remain unsaved).
    /// </summary>
    public bool Save()
    {
        if (!_dirty)
        {
            return true;
        }
        if (_blocked)
        {
            return false;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] bytes = PreferenceFileFormat.Write(_values);
            // A backup name taken by a folder or a pipe would fail every save: then the old file is simply replaced.
            bool keepBackup = _mainIsGood && FileSystemProbe.KindOf(BackupPath) is FileKind.Missing or FileKind.Regular;
            AtomicFile.Write(FilePath, bytes, keepBackup ? BackupPath : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
            {
                _failing = true;
                Log.Error($"Preferences: could not save {FileName} in {Folder} ({e.Message}); the values stay in memory and the save will be retried.");
            }
            return false;
        }
        if (_failing)
        {
            _failing = false;
            Log.Info($"Preferences: saved {FileName} after earlier failures.");
        }
        _mainIsGood = true;
        _dirty = false;
        _dirtySince = double.NaN;
        return true;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref PreferenceValue slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot.Equals(value))
        {
            return;
        }
        slot = value;
        MarkDirty();
    }

    private void MarkDirty() => _dirty = true;

    private void Load()
    {
        // A temporary file is only ever the unfinished half of an interrupted save.
        AtomicFile.DeleteLeftovers(FilePath);

        LoadResult main = TryLoad(FilePath);
        if (main.Outcome == LoadOutcome.Loaded)
        {
            if (main.Skipped.Count > 0 && RestoreOverDamaged(main))
            {
                return;
            }
            Use(main);
            LogSkipped(FileName, main);
            return;
        }
        string? movedMain = main.Outcome == LoadOutcome.Missing ? null : MoveAside(FilePath);
        _mainIsGood = main.Outcome == LoadOutcome.Missing || movedMain is not null;
        // A file that could not be read may still hold the player's progress: it is never written over.
        _blocked = main.Outcome == LoadOutcome.Unreadable && movedMain is null;

        LoadResult backup = TryLoad(BackupPath);
        if (backup.Outcome == LoadOutcome.Loaded)
        {
            Use(backup);
            LogSkipped(FileName + BackupSuffix, backup);
            if (main.Outcome != LoadOutcome.Missing)
            {
                Log.Warning($"Preferences: {FileName} could not be read ({main.Reason}){MovedText(movedMain)}; restored the values of {FileName}{BackupSuffix}.");
            }
            else
            {
                Log.Warning($"Preferences: {FileName} is missing; restored the values of {FileName}{BackupSuffix}.");
            }
            // Write a sound main file soon, from the restored values.
            MarkDirty();
            LogBlocked();
            return;
        }

        if (main.Outcome == LoadOutcome.Missing && backup.Outcome == LoadOutcome.Missing)
        {
            return;
        }
        string? movedBackup = backup.Outcome == LoadOutcome.Missing ? null : MoveAside(BackupPath);
        Log.Error($"Preferences: no readable preferences in {Folder}: {FileName} {Describe(main, movedMain)}, {FileName}{BackupSuffix} {Describe(backup, movedBackup)}; starting with empty preferences.");
        LogBlocked();
    }

    /// <summary>
    /// A main file that parsed but holds values no save of ours writes was damaged on disk: a sound backup wins, and
    /// the damaged file is kept aside. Returns false when the backup is no better (a damaged backup is then kept aside
    /// too, and the main file's readable values are used).
    /// </summary>
    private bool RestoreOverDamaged(LoadResult main)
    {
        LoadResult backup = TryLoad(BackupPath);
        if (backup.Outcome != LoadOutcome.Loaded || backup.Skipped.Count > 0)
        {
            // The next save turns the main file into the backup: a damaged backup is kept aside rather than lost.
            if (backup.Outcome != LoadOutcome.Missing && MoveAside(BackupPath) is { } movedBackup)
            {
                Log.Warning($"Preferences: {FileName}{BackupSuffix} is damaged too ({(backup.Outcome == LoadOutcome.Loaded ? "unusable values" : backup.Reason)}), moved to {Path.GetFileName(movedBackup)}; keeping the readable values of {FileName}.");
            }
            return false;
        }
        string? moved = MoveAside(FilePath);
        _mainIsGood = moved is not null;
        Use(backup);
        Log.Warning($"Preferences: {FileName} holds damaged values ({string.Join(", ", main.Skipped)}){MovedText(moved)}; restored the values of {FileName}{BackupSuffix}.");
        MarkDirty();
        return true;
    }

    private void LogBlocked()
    {
        if (_blocked)
        {
            Log.Error($"Preferences: {FileName} in {Folder} could not be read nor moved aside; it is left untouched and nothing will be saved over it this session.");
        }
    }

    private void Use(LoadResult result)
    {
        _values.Clear();
        foreach (KeyValuePair<string, PreferenceValue> pair in result.Values)
        {
            _values[pair.Key] = pair.Value;
        }
    }

    private static LoadResult TryLoad(string path)
    {
        FileKind kind = FileSystemProbe.KindOf(path);
        if (kind == FileKind.Missing)
        {
            return LoadResult.Failed(LoadOutcome.Missing, "missing");
        }
        if (kind != FileKind.Regular)
        {
            return LoadResult.Failed(LoadOutcome.NotAFile, $"not a file but {FileSystemProbe.Describe(kind)}");
        }
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                return LoadResult.Failed(LoadOutcome.Corrupt, $"corrupt: {stream.Length} bytes, more than preferences ever take");
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return LoadResult.Failed(LoadOutcome.Missing, "missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return LoadResult.Failed(LoadOutcome.Unreadable, e.Message);
        }
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var skipped = new List<string>();
        try
        {
            PreferenceFileFormat.Read(bytes, values, skipped);
        }
        catch (FormatException e)
        {
            return LoadResult.Failed(LoadOutcome.Corrupt, "corrupt: " + e.Message);
        }
        return new LoadResult(LoadOutcome.Loaded, "", values, skipped);
    }

    private static void LogSkipped(string file, LoadResult result)
    {
        foreach (string key in result.Skipped)
        {
            Log.Warning($"Preferences: ignored the value of \"{key}\" in {file}: not an int, a float or a string.");
        }
    }

    /// <summary>Renames an unreadable file out of the way, keeping it for inspection; returns its new path.</summary>
    private static string? MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + CorruptSuffix + stamp;
        for (int n = 1; File.Exists(target); n++)
        {
            target = path + CorruptSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            if (FileSystemProbe.KindOf(path) == FileKind.Directory)
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target);
            }
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: could not move the unreadable {path} aside ({e.Message}).");
            return null;
        }
    }

    private static string MovedText(string? movedTo) => movedTo is null ? "" : $", moved to {Path.GetFileName(movedTo)}";

    private static string Describe(LoadResult result, string? movedTo) => result.Reason + MovedText(movedTo);

    private enum LoadOutcome
    {
        Loaded,
        Missing,
        Corrupt,
        Unreadable,
        NotAFile,
    }

    private readonly record struct LoadResult(LoadOutcome Outcome, string Reason, Dictionary<string, PreferenceValue> Values, List<string> Skipped)
    {
        public static LoadResult Failed(LoadOutcome outcome, string reason) => new(outcome, reason, [], []);
    }
}
