namespace HatchLab.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

internal static class LogLevelNames
{
    // Fixed strings so sinks can write the level without formatting an enum.
    public static string Of(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        LogLevel.Error => "ERROR",
        _ => "LEVEL" + (int)level,
    };
}
