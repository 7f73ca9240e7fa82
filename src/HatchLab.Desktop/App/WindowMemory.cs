using System.Text;
using System.Text.Json;

namespace HatchLab.Desktop.App;

/// <summary>How the window was left: its windowed size and position, and whether it was fullscreen.</summary>
internal sealed record WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen);

/// <summary>A screen's area on the desktop, in screen coordinates.</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>
/// The window's memory, "window.json" beside the progress in the save folder. A file that cannot be read or makes
/// no sense is passed over with a warning (the window opens as on a first launch and the file is rewritten when the
/// game closes); a position on a screen that is gone is dropped. Its five fields are read and written by hand: the
/// file is read before the window opens, on the thread that opens it, where the JSON library's serializer cost 55
/// to 70 ms of every launch but the first (its reflection, or with a generated reader its generic code compiled).
/// </summary>
internal static class WindowMemory
{
    public const string FileName = "window.json";
    /// <summary>Sizes the window is brought back at, as the command line allows.</summary>
    public const int MinSide = 200, MaxSide = 8192;
    /// <summary>So much of the window's top-left corner must lie on a screen for its title bar to be reached.</summary>
    private const int Grip = 48;

    public static WindowPlacement? Load(string saveFolder, Action<string> warn)
    {
        var path = Path.Combine(saveFolder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var p = Read(File.ReadAllText(path));
            if (p is { Width: >= MinSide and <= MaxSide, Height: >= MinSide and <= MaxSide }) return p;
            warn($"{path} holds no usable window size; the window opens at its default size.");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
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
            File.WriteAllText(path + ".tmp", Write(placement) + "\n");
            File.Move(path + ".tmp", path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"The window's size and place could not be saved: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The placement <paramref name="json"/> holds: an object of "width", "height", "x", "y" (whole numbers) and
    /// "fullscreen"; a field left out is 0 (windowed), another name is passed over. Throws for anything else.
    /// </summary>
    internal static WindowPlacement Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("expected an object");
        int width = 0, height = 0, x = 0, y = 0;
        bool fullscreen = false;
        foreach (var field in root.EnumerateObject())
        {
            switch (field.Name)
            {
                case "width": width = field.Value.GetInt32(); break;
                case "height": height = field.Value.GetInt32(); break;
                case "x": x = field.Value.GetInt32(); break;
                case "y": y = field.Value.GetInt32(); break;
                case "fullscreen": fullscreen = field.Value.GetBoolean(); break;
            }
        }
        return new WindowPlacement(width, height, x, y, fullscreen);
    }

    internal static string Write(WindowPlacement placement)
    {
        var text = new MemoryStream();
        using (var json = new Utf8JsonWriter(text, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("width", placement.Width);
            json.WriteNumber("height", placement.Height);
            json.WriteNumber("x", placement.X);
            json.WriteNumber("y", placement.Y);
            json.WriteBoolean("fullscreen", placement.Fullscreen);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(text.GetBuffer(), 0, (int)text.Length);
    }

    /// <summary>The stored position when the window's top-left corner lands on one of <paramref name="screens"/>, else none.</summary>
    public static (int X, int Y)? PositionOnScreens(WindowPlacement p, IReadOnlyList<ScreenArea> screens)
    {
        foreach (var s in screens)
            if (p.X >= s.X && p.X + Grip <= s.X + s.Width && p.Y >= s.Y && p.Y + Grip <= s.Y + s.Height) return (p.X, p.Y);
        return null;
    }
}
