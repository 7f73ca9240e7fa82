namespace HatchLab.Engine.Diagnostics;

/// <summary>One captured log line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Keeps log lines in memory so tests and debug overlays can look at them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _entries.Add(new LogEntry(level, message));
        }
    }

    /// <summary>A copy of the captured lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return _entries.ToArray();
            }
        }
    }

    /// <summary>A copy of the captured messages, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return _entries.ConvertAll(e => e.Message);
            }
        }
    }

    /// <summary>Whether any captured message contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(string text) => Find(null, text);

    /// <summary>Whether any captured message of <paramref name="level"/> contains <paramref name="text"/>.</summary>
    public bool Contains(LogLevel level, string text) => Find(level, text);

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }

    private bool Find(LogLevel? level, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (_gate)
        {
            foreach (LogEntry entry in _entries)
            {
                if ((level is null || entry.Level == level) && entry.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }
}
