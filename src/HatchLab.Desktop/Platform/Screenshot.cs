using Raylib_cs;

namespace HatchLab.Desktop.Platform;

/// <summary>Saves what the window shows to an image file.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Grabs the frame drawn so far (call it before EndDrawing, once the frame is complete) and writes it
    /// as a PNG, creating the folder. Returns false, and logs why, when the file could not be written.
    /// </summary>
    public static bool Save(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("Screenshots are written as PNG; give the path a .png extension.", nameof(path));
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DesktopLog.Warning($"Screenshot: cannot create the folder for '{full}': {e.Message}");
            return false;
        }
        // raylib batches 2D drawing until EndDrawing; send it now so the picture holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                DesktopLog.Warning($"Screenshot: could not write '{full}'.");
                return false;
            }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
