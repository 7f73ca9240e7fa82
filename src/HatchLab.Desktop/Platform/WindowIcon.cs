using HatchLab.Engine.Diagnostics;
using Raylib_cs;

namespace HatchLab.Desktop.Platform;

/// <summary>
/// The window's icon, from the content's Icon/HatchLab.png (a macOS build shows its bundle's icon instead, as that
/// system takes no icon from the window). A missing or broken file costs the icon, not the start.
/// </summary>
internal static class WindowIcon
{
    public const string RelativePath = "Icon/HatchLab.png";

    public static void Apply(string contentRoot)
    {
        string path = Path.Combine(contentRoot, RelativePath);
        if (!File.Exists(path))
        {
            Log.Warning($"The window has no icon: {path} is missing.");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"The window has no icon: {path} could not be read.");
            return;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
