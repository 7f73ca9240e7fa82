using HatchLab.Engine.Diagnostics;

namespace HatchLab.Engine.Tests.Support;

/// <summary>Captures engine log lines for the lifetime of a test.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.AddSink(Sink);

    public MemoryLogSink Sink { get; } = new();

    public bool Has(LogLevel level, string text) => Sink.Contains(level, text);

    public int CountOf(LogLevel level) => Sink.Entries.Count(e => e.Level == level);

    public void Dispose() => Log.RemoveSink(Sink);
}
