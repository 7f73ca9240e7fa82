namespace HatchLab.Engine.Diagnostics;

// Interim log used while the full logging service is written; same surface.
public static class Log
{
    public static void Info(string message) => Console.WriteLine(message);
    public static void Warning(string message) => Console.WriteLine("WARN " + message);
    public static void Error(string message) => Console.Error.WriteLine("ERROR " + message);
    public static void Exception(Exception exception, string context) => Console.Error.WriteLine("ERROR " + context + ": " + exception);
}
