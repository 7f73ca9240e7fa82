namespace HatchLab.Engine.Diagnostics;

/// <summary>
/// Writes "LEVEL message" lines to standard output, errors and warnings to standard error; lines below
/// <see cref="MinimumLevel"/> (debug lines, unless asked for) are left to the log file.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
            return;
        WriteAlways(level, message);
    }

    /// <summary>Writes the line whatever <see cref="MinimumLevel"/> says: for the rare line every reader of the console needs.</summary>
    public void WriteAlways(LogLevel level, string message)
    {
        TextWriter writer = level == LogLevel.Info ? Console.Out : Console.Error;
        // The lock keeps the level and the message of one line together.
        lock (_gate)
        {
            writer.Write(LogLevelNames.Of(level));
            writer.Write(' ');
            writer.WriteLine(message);
        }
    }
}
