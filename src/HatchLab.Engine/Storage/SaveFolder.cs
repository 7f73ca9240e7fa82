namespace HatchLab.Engine.Storage;

/// <summary>Finds the folder that holds the player's saved files.</summary>
public static class SaveFolder
{
    /// <summary>Environment variable that moves the save folder (handy for tests and portable installs).</summary>
    public const string EnvironmentVariable = "HATCHLAB_SAVE_DIR";

    /// <summary>Name of the game's folder inside the user's data folder.</summary>
    public const string AppFolderName = "HatchLab";

    /// <summary>
    /// The command-line value when given, else <see cref="EnvironmentVariable"/>, else the user's
    /// local data folder + "HatchLab" (~/.local/share/HatchLab on Linux). Blank values count as
    /// not given. The result is an absolute path; the folder is not created here.
    /// </summary>
    public static string Resolve(string? cliOverride)
    {
        if (!string.IsNullOrWhiteSpace(cliOverride))
        {
            return Path.GetFullPath(cliOverride);
        }
        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }
        string userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        // Without a home folder (bare service accounts) keep the saves next to the game.
        string root = string.IsNullOrEmpty(userData) ? AppContext.BaseDirectory : userData;
        return Path.GetFullPath(Path.Combine(root, AppFolderName));
    }

    /// <summary>
    /// Creates <paramref name="folder"/> when needed and proves that a file can be written in it (the probe file is
    /// removed again). Returns null when it can, else the reason it cannot.
    /// </summary>
    public static string? ProblemWriting(string folder)
    {
        string probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.WriteByte(0);
                stream.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}
