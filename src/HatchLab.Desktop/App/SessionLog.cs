using HatchLab.Engine.Diagnostics;

namespace HatchLab.Desktop.App;

/// <summary>
/// A window's log file when none is asked for: HatchLab.log in the save folder, the session before kept as
/// HatchLab.previous.log, so a player reporting a problem has the log of the session that showed it, and the file
/// never grows without end. A folder that takes no file costs the log file, not the game.
/// </summary>
internal static class SessionLog
{
    public const string FileName = "HatchLab.log";
    public const string PreviousName = "HatchLab.previous.log";

    public static FileLogSink? TryOpen(string saveFolder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(saveFolder, FileName);
        try
        {
            Directory.CreateDirectory(saveFolder);
            if (File.Exists(path)) File.Move(path, Path.Combine(saveFolder, PreviousName), overwrite: true);
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The session's log file {path} could not be opened ({e.Message}).";
            return null;
        }
    }
}
