using HatchLab.Core;
using HatchLab.Desktop.Cli;
using HatchLab.Engine.Content;

namespace HatchLab.Desktop.App;

/// <summary>
/// The content folder read and checked on the thread pool from the moment the options are known, while the display
/// is probed and the window opens: reading it is the longest part of a launch. Nothing is printed here; the start
/// checks report what it found (<see cref="StartChecks.CheckContent(LaunchOptions, ContentReading?, out CheckedContent?)"/>),
/// so a start refused for another reason first still says only that.
/// </summary>
internal sealed class ContentReading
{
    private readonly Task<Outcome> _reading;

    private ContentReading(Task<Outcome> reading) => _reading = reading;

    /// <summary>What was read, or the folder that is not there.</summary>
    internal readonly record struct Outcome(CheckedContent? Content, string? MissingFolder);

    public static ContentReading Start(LaunchOptions options) => new(Task.Run(() => Read(options)));

    /// <summary>Waits for the reading; throws what reading threw (a content fault, a file that would not open).</summary>
    public Outcome Result() => _reading.GetAwaiter().GetResult();

    /// <summary>Reads and checks the content folder on this thread.</summary>
    internal static Outcome Read(LaunchOptions options)
    {
        string root = options.ContentDir is { } dir ? Path.GetFullPath(dir) : ContentLibrary.FindDefaultRoot();
        return Directory.Exists(root) ? new Outcome(ContentCheck.Check(root), null) : new Outcome(null, root);
    }
}
