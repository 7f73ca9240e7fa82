using HatchLab.Engine.Diagnostics;

namespace HatchLab.Tests.Support;

/// <summary>Captures engine log lines for the lifetime of a test.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.AddSink(Sink);

    public MemoryLogSink Sink { get; } = new();

    public void Dispose() => Log.RemoveSink(Sink);
}
