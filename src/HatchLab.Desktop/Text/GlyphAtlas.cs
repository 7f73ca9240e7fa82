using Raylib_cs;

namespace HatchLab.Desktop.Text;

/// <summary>
/// Packs rasterised glyphs into one atlas of their coverage, a byte a texel, row after row as raylib's own packer does,
/// but only as tall as its rows need. raylib's packer rounds both sides up to powers of two with room to spare and
/// stores white with alpha (two bytes a texel), and a software renderer keeps every texel of the atlas and its
/// mipmaps in memory.
/// </summary>
internal static unsafe class GlyphAtlas
{
    /// <summary>
    /// The atlas (memory raylib frees with the image) and, in <paramref name="recs"/>, each glyph's place in it without
    /// its padding (memory raylib frees with the font); null when a glyph is not a one-channel bitmap.
    /// </summary>
    public static Image? Pack(GlyphInfo* glyphs, int count, int fontSize, int padding, out Rectangle* recs)
    {
        recs = null;
        int rowHeight = fontSize;
        long rowLength = 0;
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (image.Width > 0 && image.Format != PixelFormat.UncompressedGrayscale) return null;
            rowHeight = Math.Max(rowHeight, image.Height);
            rowLength += image.Width + 2 * padding;
        }
        rowHeight += 2 * padding;
        // A power-of-two width about the side of a square of the glyphs' area; the height is what the rows take.
        int width = 64;
        while ((long)width * width < rowLength * rowHeight) width *= 2;

        var at = new (int X, int Y)[count];
        int x = padding, y = padding;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width;
            if (x + w + padding > width)
            {
                x = padding;
                y += rowHeight;
            }
            at[i] = (x, y);
            x += w + 2 * padding;
        }
        // A multiple of 8, so the first mipmaps halve it exactly.
        int height = (y + rowHeight + 7) / 8 * 8;

        var data = (byte*)Raylib.MemAlloc((uint)(width * height));
        new Span<byte>(data, width * height).Clear();
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var source = (byte*)image.Data;
            for (int row = 0; row < image.Height; row++)
                for (int column = 0; column < image.Width; column++)
                    data[(at[i].Y + row) * width + at[i].X + column] = source[row * image.Width + column];
            recs[i] = new Rectangle(at[i].X, at[i].Y, image.Width, image.Height);
        }
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>
    /// The coverage atlas <paramref name="coverage"/> (with its mipmaps) as white texels with the coverage as alpha, for
    /// contexts that cannot swizzle a one-channel texture; the caller unloads both images.
    /// </summary>
    public static Image WhiteWithAlpha(Image coverage)
    {
        if (coverage.Format != PixelFormat.UncompressedGrayscale)
            throw new ArgumentException("Expected a one-channel atlas.", nameof(coverage));
        long texels = 0;
        for (int level = 0; level < coverage.Mipmaps; level++)
            texels += (long)Math.Max(coverage.Width >> level, 1) * Math.Max(coverage.Height >> level, 1);
        var source = (byte*)coverage.Data;
        var data = (byte*)Raylib.MemAlloc((uint)(texels * 2));
        for (long p = 0; p < texels; p++)
        {
            data[2 * p] = 255;
            data[2 * p + 1] = source[p];
        }
        return coverage with { Data = data, Format = PixelFormat.UncompressedGrayAlpha };
    }
}
