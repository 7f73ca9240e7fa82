using HatchLab.Core;
using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Platform;
using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Storage;

namespace HatchLab.Desktop.App;

/// <summary>
/// What must hold before the game starts, checked before any window opens: a display for a windowed run, a save
/// folder that takes files, a log file that opens, and content that loads whole. Each failure is one line on
/// standard error and exit code 1; content warnings go to the console and the log file.
/// </summary>
internal static class StartChecks
{
    public const string CannotStart = "HatchLab cannot start: ";

    /// <summary>The exit code when the game cannot start, null when it can.</summary>
    public static int? Run(LaunchOptions options)
    {
        if (!options.Headless && !DisplayProbe.HasDisplay(out string why))
            return Fail($"no display ({why}). Use --headless to run without a window, or give it a virtual screen (xvfb-run -a ...).");

        string saveFolder = SaveFolder.Resolve(options.SaveDir);
        if (SaveFolder.ProblemWriting(saveFolder) is { } saveProblem)
            return Fail($"the save folder {saveFolder} cannot be written: {saveProblem}");

        FileLogSink? logFile;
        try
        {
            logFile = options.LogFile is { } path ? new FileLogSink(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return Fail($"the log file {options.LogFile} cannot be opened: {e.Message}");
        }
        using (logFile)
        {
            List<string> warnings;
            try
            {
                string root = options.ContentDir is { } dir ? Path.GetFullPath(dir) : ContentLibrary.FindDefaultRoot();
                if (!Directory.Exists(root)) return Fail($"the content folder {root} does not exist");
                warnings = ContentCheck.Run(root);
            }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
            {
                logFile?.Write(LogLevel.Error, CannotStart + e.Message);
                return Fail(e.Message);
            }
            var console = new ConsoleLogSink();
            foreach (string warning in warnings)
            {
                console.Write(LogLevel.Warning, warning);
                logFile?.Write(LogLevel.Warning, warning);
            }
        }
        return null;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(CannotStart + message);
        return 1;
    }
}
