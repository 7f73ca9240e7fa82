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
/// A key holds one type at a time; reading it as another type yields the default.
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

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out PreferenceValue v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out PreferenceValue v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out PreferenceValue v) && v.Kind == PreferenceKind.String ? v.String : defaultValue;
    }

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
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] bytes = PreferenceFileFormat.Write(_values);
            AtomicFile.Write(FilePath, bytes, _mainIsGood ? BackupPath : null);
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
        AtomicFile.TryDelete(AtomicFile.TempPathFor(FilePath));

        LoadResult main = TryLoad(FilePath);
        if (main.Outcome == LoadOutcome.Loaded)
        {
            LogSkipped(FileName, main);
            return;
        }
        string? movedMain = null;
        if (main.Outcome == LoadOutcome.Corrupt)
        {
            movedMain = MoveAside(FilePath);
        }
        _mainIsGood = main.Outcome == LoadOutcome.Missing || movedMain is not null;

        LoadResult backup = TryLoad(BackupPath);
        if (backup.Outcome == LoadOutcome.Loaded)
        {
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
            return;
        }

        if (main.Outcome == LoadOutcome.Missing && backup.Outcome == LoadOutcome.Missing)
        {
            return;
        }
        string? movedBackup = backup.Outcome == LoadOutcome.Corrupt ? MoveAside(BackupPath) : null;
        Log.Error($"Preferences: no readable preferences in {Folder}: {FileName} {Describe(main, movedMain)}, {FileName}{BackupSuffix} {Describe(backup, movedBackup)}; starting with empty preferences.");
    }

    private LoadResult TryLoad(string path)
    {
        // A first start has no files yet: look before reading, so that start costs no exceptions. The catch below
        // still covers a file removed between the look and the read.
        if (!File.Exists(path))
        {
            return new LoadResult(LoadOutcome.Missing, "missing", []);
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new LoadResult(LoadOutcome.Missing, "missing", []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new LoadResult(LoadOutcome.Unreadable, e.Message, []);
        }
        var skipped = new List<string>();
        try
        {
            _values.Clear();
            PreferenceFileFormat.Read(bytes, _values, skipped);
        }
        catch (FormatException e)
        {
            _values.Clear();
            return new LoadResult(LoadOutcome.Corrupt, "corrupt: " + e.Message, []);
        }
        return new LoadResult(LoadOutcome.Loaded, "", skipped);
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
            File.Move(path, target);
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
    }

    private readonly record struct LoadResult(LoadOutcome Outcome, string Reason, List<string> Skipped);
}
