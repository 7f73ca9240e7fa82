using System.Globalization;
using System.Text;

namespace HatchLab.Engine.Diagnostics;

/// <summary>
/// Appends "timestamp LEVEL message" lines to a file and flushes after each line, so the
/// log survives a crash. The timestamp is UTC in ISO 8601 form. A failing disk never
/// throws into the caller: the line is dropped.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private bool _disposed;

    public FileLogSink(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        Span<char> stamp = stackalloc char[32];
        DateTime.UtcNow.TryFormat(stamp, out int written, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            try
            {
                _writer.Write(stamp[..written]);
                _writer.Write(' ');
                _writer.Write(LogLevelNames.Of(level));
                _writer.Write(' ');
                _writer.WriteLine(message);
                _writer.Flush();
            }
            catch (IOException)
            {
                // Nowhere left to report a broken log file; the game goes on without the line.
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            try
            {
                _writer.Dispose();
            }
            catch (IOException)
            {
                // Same as above: a close failure on the log file is not worth a crash.
            }
        }
    }
}
