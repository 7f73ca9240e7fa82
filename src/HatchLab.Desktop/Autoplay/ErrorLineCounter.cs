using HatchLab.Engine.Diagnostics;

namespace HatchLab.Desktop.Autoplay;

/// <summary>Counts the error lines logged while a bot run is on.</summary>
internal sealed class ErrorLineCounter : ILogSink
{
    private int _count;

    public int Count => Volatile.Read(ref _count);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref _count);
    }
}
