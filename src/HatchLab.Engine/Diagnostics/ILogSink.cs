namespace HatchLab.Engine.Diagnostics;

/// <summary>
/// Receives every log line. Called on whichever thread logged, so implementations must be
/// safe to call from several threads at once.
/// </summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
