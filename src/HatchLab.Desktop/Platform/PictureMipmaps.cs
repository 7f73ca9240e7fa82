using System.Runtime.InteropServices;
using Raylib_cs;

namespace HatchLab.Desktop.Platform;

/// <summary>
/// Pictures' textures with their mipmaps. A software renderer makes mipmaps slowly: it builds the programs it makes
/// them with in every process (its disk cache keeps none of them: about 45 ms the first time), then takes 1 to 15 ms
/// a picture. Under one the mipmaps are made here instead, from four texels each as that renderer filters them (two
/// pairs averaged with halves rounded up, then their average rounded up), which gives its own texels exactly; a
/// picture whose sides do not halve that cleanly, or of another pixel format, is left to the driver, as on a
/// graphics card.
/// </summary>
internal static unsafe class PictureMipmaps
{
    /// <summary>The picture in <paramref name="file"/> as a trilinear-filtered texture with all its mipmaps; its id is 0 when it could not be read.</summary>
    public static Texture2D Load(string file)
    {
        var image = Raylib.LoadImage(file);
        var texture = FromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    /// <summary>A trilinear-filtered texture of <paramref name="image"/> with all its mipmaps (the image stays the caller's).</summary>
    public static Texture2D FromImage(Image image)
    {
        Texture2D texture;
        if (GraphicsDevice.IsSoftwareOnly && image.Data != null && image.Format == PixelFormat.UncompressedR8G8B8A8 && image.Mipmaps == 1
            && Chain(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, out int levels) is { } chain)
        {
            fixed (byte* data = chain)
                texture = Raylib.LoadTextureFromImage(image with { Data = data, Mipmaps = levels });
        }
        else
        {
            texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id != 0) Raylib.GenTextureMipmaps(ref texture);
        }
        if (texture.Id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>
    /// The picture's texels (four bytes each) followed by every mipmap down to one texel, or null when a side does not
    /// halve cleanly on the way (an odd side other than 1 or 3 would be sampled off the texel centres).
    /// </summary>
    internal static byte[]? Chain(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        levels = 1;
        long size = (long)width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            if (!Halves(w) || !Halves(h)) return null;
            size += (long)Math.Max(1, w / 2) * Math.Max(1, h / 2) * 4;
            levels++;
        }
        var chain = new byte[size];
        rgba[..(width * height * 4)].CopyTo(chain);
        int from = 0, to = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                var (y0, y1) = Sources(y, h);
                for (int x = 0; x < nw; x++)
                {
                    var (x0, x1) = Sources(x, w);
                    for (int c = 0; c < 4; c++)
                    {
                        int a = chain[from + (y0 * w + x0) * 4 + c], b = chain[from + (y0 * w + x1) * 4 + c];
                        int d = chain[from + (y1 * w + x0) * 4 + c], e = chain[from + (y1 * w + x1) * 4 + c];
                        chain[to + (y * nw + x) * 4 + c] = (byte)Half(Half(a, b), Half(d, e));
                    }
                }
            }
            from = to;
            to += nw * nh * 4;
            w = nw;
            h = nh;
        }
        return chain;
    }

    // A side of 3 becomes 1, whose texel centre falls on the middle texel; a side of 1 stays.
    private static bool Halves(int side) => side % 2 == 0 || side is 1 or 3;

    private static (int, int) Sources(int at, int side) => side switch
    {
        1 => (0, 0),
        3 => (1, 1),
        _ => (2 * at, 2 * at + 1),
    };

    /// <summary>Halfway from <paramref name="a"/> to <paramref name="b"/>, a half rounded up: the filter's weight of 128/256 on 8-bit texels.</summary>
    internal static int Half(int a, int b) => a + (((b - a) * 128 + 128) >> 8);
}
