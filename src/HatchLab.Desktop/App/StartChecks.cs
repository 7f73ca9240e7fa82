using HatchLab.Core;
using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Platform;
using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Storage;

namespace HatchLab.Desktop.App;

/// <summary>
/// What must hold before the game starts: a display for a windowed run, a save folder that takes files, a log file
/// that opens (<see cref="CheckMachine"/>, before any window is shown), and content that loads whole
/// (<see cref="CheckContent"/>, before any scene object wakes or the window is shown). Each failure is one line on
/// standard error and exit code 1; content warnings go to the console and the log file.
/// </summary>
internal static class StartChecks
{
    public const string CannotStart = "HatchLab cannot start: ";

    /// <summary>The display, the save folder and the log file: the exit code when one fails, null when all hold.</summary>
    public static int? CheckMachine(LaunchOptions options) => CheckDisplay(options) ?? CheckFolders(options);

    /// <summary>A display for a windowed run: the exit code when there is none, null otherwise.</summary>
    public static int? CheckDisplay(LaunchOptions options)
    {
        if (!options.Headless && !DisplayProbe.HasDisplay(out string why))
            return Fail($"no display ({why}). Use --headless to run without a window, or give it a virtual screen (xvfb-run -a ...).");
        return null;
    }

    /// <summary>
    /// The save folder and the log file: the exit code when one fails, null when both hold. Safe on any thread: a
    /// windowed start checks them beside its opening (hidden) window.
    /// </summary>
    public static int? CheckFolders(LaunchOptions options)
    {
        string saveFolder = SaveFolder.Resolve(options.SaveDir);
        if (SaveFolder.ProblemWriting(saveFolder) is { } saveProblem)
            return Fail($"the save folder {saveFolder} cannot be written: {saveProblem}");

        if (OpenLogFile(options, out int? logProblem) is { } logFile) logFile.Dispose();
        return logProblem;
    }

    /// <summary>
    /// Reads and checks the whole content folder: the exit code when it cannot be played, null when it can, with
    /// <paramref name="content"/> holding what was read for the game to start from. Safe on any thread.
    /// </summary>
    public static int? CheckContent(LaunchOptions options, out CheckedContent? content) => CheckContent(options, null, out content);

    /// <summary>As <see cref="CheckContent(LaunchOptions, out CheckedContent?)"/>, from a reading started earlier when there is one.</summary>
    public static int? CheckContent(LaunchOptions options, ContentReading? reading, out CheckedContent? content)
    {
        content = null;
        var logFile = OpenLogFile(options, out int? logProblem);
        if (logProblem is not null) return logProblem;
        using (logFile)
        {
            try
            {
                var (read, missing) = reading?.Result() ?? ContentReading.Read(options);
                if (missing is not null) return Fail($"the content folder {missing} does not exist");
                content = read!;
            }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
            {
                logFile?.Write(LogLevel.Error, CannotStart + e.Message);
                return Fail(e.Message);
            }
            var console = new ConsoleLogSink();
            foreach (string warning in content.Warnings)
            {
                console.Write(LogLevel.Warning, warning);
                logFile?.Write(LogLevel.Warning, warning);
            }
        }
        return null;
    }

    private static FileLogSink? OpenLogFile(LaunchOptions options, out int? problem)
    {
        problem = null;
        try
        {
            return options.LogFile is { } path ? new FileLogSink(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = Fail($"the log file {options.LogFile} cannot be opened: {e.Message}");
            return null;
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(CannotStart + message);
        return 1;
    }
}
