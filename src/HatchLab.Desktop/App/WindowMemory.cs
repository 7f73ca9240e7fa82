using System.Text.Json;
using System.Text.Json.Serialization;

namespace HatchLab.Desktop.App;

/// <summary>How the window was left: its windowed size and position, and whether it was fullscreen.</summary>
internal sealed record WindowPlacement(
    [property: JsonPropertyName("width")] int Width,
    [property: JsonPropertyName("height")] int Height,
    [property: JsonPropertyName("x")] int X,
    [property: JsonPropertyName("y")] int Y,
    [property: JsonPropertyName("fullscreen")] bool Fullscreen);

/// <summary>A screen's area on the desktop, in screen coordinates.</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>
/// The window's memory, "window.json" beside the progress in the save folder. A file that cannot be read or makes
/// no sense is passed over with a warning (the window opens as on a first launch and the file is rewritten when the
/// game closes); a position on a screen that is gone is dropped.
/// </summary>
internal static class WindowMemory
{
    public const string FileName = "window.json";
    /// <summary>Sizes the window is brought back at, as the command line allows.</summary>
    public const int MinSide = 200, MaxSide = 8192;
    /// <summary>So much of the window's top-left corner must lie on a screen for its title bar to be reached.</summary>
    private const int Grip = 48;

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public static WindowPlacement? Load(string saveFolder, Action<string> warn)
    {
        var path = Path.Combine(saveFolder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var p = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path));
            if (p is { Width: >= MinSide and <= MaxSide, Height: >= MinSide and <= MaxSide }) return p;
            warn($"{path} holds no usable window size; the window opens at its default size.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            warn($"{path} could not be read ({e.Message}); the window opens at its default size.");
        }
        return null;
    }

    /// <summary>Writes the placement; false (and a warning) when the folder does not take it.</summary>
    public static bool Save(string saveFolder, WindowPlacement placement, Action<string> warn)
    {
        try
        {
            Directory.CreateDirectory(saveFolder);
            var path = Path.Combine(saveFolder, FileName);
            File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(placement, Options) + "\n");
            File.Move(path + ".tmp", path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"The window's size and place could not be saved: {e.Message}");
            return false;
        }
    }

    /// <summary>The stored position when the window's top-left corner lands on one of <paramref name="screens"/>, else none.</summary>
    public static (int X, int Y)? PositionOnScreens(WindowPlacement p, IReadOnlyList<ScreenArea> screens)
    {
        foreach (var s in screens)
            if (p.X >= s.X && p.X + Grip <= s.X + s.Width && p.Y >= s.Y && p.Y + Grip <= s.Y + s.Height) return (p.X, p.Y);
        return null;
    }
}
