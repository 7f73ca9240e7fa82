using Raylib_cs;

namespace HatchLab.Desktop.Platform;

/// <summary>
/// Has the driver make mipmaps once while the window is still hidden. A software renderer builds the programs it
/// makes mipmaps with the first time it is asked, in every process (they are not kept in its disk cache): about
/// 45 ms, which the first sprite the opening screen shows (the fluids' symbols) otherwise adds to the first frame.
/// </summary>
internal static class MipmapWarmUp
{
    /// <summary>A texture with its mipmaps, filtered as the sprites are, for the caller to draw and unload; null where none could be made.</summary>
    public static Texture2D? Run()
    {
        // The programs depend on the texture's size: this is the fluids' symbols' own, four bytes a texel as read
        // from their PNG files (a 4×4 texture left the first symbol its 35 ms).
        var image = Raylib.GenImageColor(96, 96, Color.White);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0) return null;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
