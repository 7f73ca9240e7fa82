namespace HatchLab.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Detail for whoever reads the log file (footsteps, the sound device's own chatter); never on the console.</summary>
    Debug = -1,
    Info = 0,
    Warning = 1,
    Error = 2,
}

internal static class LogLevelNames
{
    // Fixed strings so sinks can write the level without formatting an enum.
    public static string Of(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        LogLevel.Error => "ERROR",
        _ => "LEVEL" + (int)level,
    };
}
