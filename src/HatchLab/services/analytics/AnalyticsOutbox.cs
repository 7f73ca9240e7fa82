using System.Text;
using System.Text.Json;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Storage;

namespace HatchLab.Services.Analytics;

/// <summary>
/// Session documents not yet confirmed by the collector, kept in the save folder one compact document a line, so a
/// failed post, a post cut short by quitting, or a crash loses nothing: the next start sends them again. The
/// collector tells a resent session by its key. The file is rewritten whole and atomically on every change; the
/// oldest session goes first once <see cref="CAPACITY"/> are waiting.
/// </summary>
public sealed class AnalyticsOutbox
{
    public const string FILE_NAME = "analytics-outbox.jsonl";

    /// <summary>Lines that were not session documents, moved out of the way for a person to look at.</summary>
    public const string SET_ASIDE_FILE_NAME = "analytics-outbox.set-aside.jsonl";

    public const int CAPACITY = 50;

    public readonly record struct Entry(string Key, string Document);

    private readonly List<Entry> _entries = new();
    private bool _saveFailed;

    private AnalyticsOutbox(string folder)
    {
        FilePath = Path.Combine(folder, FILE_NAME);
        SetAsidePath = Path.Combine(folder, SET_ASIDE_FILE_NAME);
    }

    public string FilePath { get; }
    public string SetAsidePath { get; }

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Reads the waiting sessions; lines that are not session documents are set aside with a log line.</summary>
    public static AnalyticsOutbox Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var outbox = new AnalyticsOutbox(folder);
        string[] lines;
        try
        {
            if (!File.Exists(outbox.FilePath)) return outbox;
            lines = File.ReadAllLines(outbox.FilePath, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Analytics] the unsent sessions in {outbox.FilePath} cannot be read ({e.Message}); they stay there.");
            return outbox;
        }
        var rejected = new List<string>();
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            if (SessionKey(line) is { } key) outbox._entries.Add(new Entry(key, line));
            else rejected.Add(line);
        }
        if (rejected.Count > 0) outbox.SetAside(rejected);
        outbox.Trim();
        return outbox;
    }

    /// <summary>Keeps a session until <see cref="Remove"/> confirms it; drops the oldest beyond the capacity.</summary>
    public void Add(string key, string document)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(document);
        if (document.Contains('\n')) throw new ArgumentException("A session document is one line of compact JSON.", nameof(document));
        _entries.RemoveAll(e => e.Key == key);
        _entries.Add(new Entry(key, document));
        Trim();
        Save();
    }

    /// <summary>Forgets a delivered session; false when it was not waiting.</summary>
    public bool Remove(string key)
    {
        int removed = _entries.RemoveAll(e => e.Key == key);
        if (removed > 0) Save();
        return removed > 0;
    }

    public bool Contains(string key) => _entries.Exists(e => e.Key == key);

    private void Trim()
    {
        int over = _entries.Count - CAPACITY;
        if (over <= 0) return;
        _entries.RemoveRange(0, over);
        Log.Warning($"[Analytics] more than {CAPACITY} sessions wait to be sent: the {over} oldest were dropped.");
    }

    /// <summary>The session's key when the line is a whole session document, else null.</summary>
    internal static string? SessionKey(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("session", out var session) && session.ValueKind == JsonValueKind.Object
                && session.TryGetProperty("key", out var key) && key.ValueKind == JsonValueKind.String
                && key.GetString() is { Length: > 0 } text
                ? text
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void SetAside(List<string> lines)
    {
        try
        {
            File.AppendAllLines(SetAsidePath, lines, new UTF8Encoding(false));
            Log.Warning($"[Analytics] {lines.Count} unreadable line(s) of {FilePath} were set aside in {SetAsidePath}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Analytics] {lines.Count} unreadable line(s) of {FilePath} were dropped: {SetAsidePath} cannot be written ({e.Message}).");
        }
        Save();
    }

    private void Save()
    {
        var text = new StringBuilder();
        foreach (var entry in _entries) text.Append(entry.Document).Append('\n');
        try
        {
            AtomicFile.Write(FilePath, Encoding.UTF8.GetBytes(text.ToString()), null);
            _saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once until a save works again: the sessions are still held in memory for this run.
            if (!_saveFailed) Log.Warning($"[Analytics] the unsent sessions cannot be written to {FilePath}: {e.Message}");
            _saveFailed = true;
        }
    }
}
