using Raylib_cs;

namespace HatchLab.Desktop.Platform;

/// <summary>
/// Textures of one channel drawn as white with that channel as alpha (glyph coverage), through the texture's swizzle:
/// a quarter of the memory of white texels with alpha under a software renderer, which keeps every texel.
/// </summary>
internal static unsafe class CoverageTextures
{
    private const int Texture2D = 0x0DE1, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int One = 1, Red = 0x1903;

    /// <summary>Whether the context can swizzle (GL 3.3 and later); needs the window's GL context.</summary>
    public static bool Supported => Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43 && RaylibGl.Function("glTexParameteri") != 0;

    /// <summary>Makes a one-channel texture read as (1, 1, 1, red). Only where <see cref="Supported"/>.</summary>
    public static void ShowRedAsAlpha(Texture2D texture)
    {
        var set = (delegate* unmanaged<int, int, int, void>)RaylibGl.Function("glTexParameteri");
        Rlgl.EnableTexture(texture.Id);
        set(Texture2D, SwizzleR, One);
        set(Texture2D, SwizzleG, One);
        set(Texture2D, SwizzleB, One);
        set(Texture2D, SwizzleA, Red);
        Rlgl.DisableTexture();
    }
}
