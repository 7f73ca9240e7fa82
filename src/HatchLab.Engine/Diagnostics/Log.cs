namespace HatchLab.Engine.Diagnostics;

/// <summary>
/// The engine log. Lines go to every registered sink; with no sink they are dropped.
/// Safe to call from any thread: the sink list is an immutable array swapped on change,
/// so writing a line takes no lock and allocates nothing.
/// </summary>
public static class Log
{
    private static readonly object s_gate = new();
    private static volatile ILogSink[] s_sinks = [];

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an error line "context: exception" including the exception's stack trace.</summary>
    public static void Exception(Exception exception, string context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, string.IsNullOrEmpty(context) ? exception.ToString() : context + ": " + exception);
    }

    public static void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        ILogSink[] sinks = s_sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            sinks[i].Write(level, message);
        }
    }

    /// <summary>Registers a sink; adding one that is already registered does nothing.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (s_gate)
        {
            if (Array.IndexOf(s_sinks, sink) >= 0)
            {
                return;
            }
            s_sinks = [.. s_sinks, sink];
        }
    }

    /// <summary>Unregisters a sink; returns false when it was not registered.</summary>
    public static bool RemoveSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (s_gate)
        {
            int index = Array.IndexOf(s_sinks, sink);
            if (index < 0)
            {
                return false;
            }
            var next = new ILogSink[s_sinks.Length - 1];
            Array.Copy(s_sinks, 0, next, 0, index);
            Array.Copy(s_sinks, index + 1, next, index, next.Length - index);
            s_sinks = next;
            return true;
        }
    }
}
