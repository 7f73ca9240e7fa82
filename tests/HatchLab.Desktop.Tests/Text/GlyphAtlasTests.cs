/*
 * Checks how GlyphAtlas packs glyph bitmaps into one grayscale atlas, and how it turns a grayscale
 * image into white with alpha. Glyphs builds bitmaps with known pixels in native memory, the tests
 * hand them to GlyphAtlas and compare texel by texel, and Free releases them. Two allocators are
 * in play: the glyphs come from NativeMemory, while the packed image and its rectangles go back
 * through Raylib.MemFree, so the two must not be mixed.
 */
using System.Runtime.InteropServices;
using HatchLab.Desktop.Text;
using Raylib_cs;

namespace HatchLab.Desktop.Tests.Text;

public sealed unsafe class GlyphAtlasTests
{
    /// <summary>Glyph bitmaps of assorted sizes, each pixel a value that says which glyph and where it is.</summary>
    private static GlyphInfo* Glyphs(int count, int fontSize)
    {
        // Zeroed, so the fields the loop does not set hold 0 and not leftover memory.
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)(count * sizeof(GlyphInfo)));
        for (int g = 0; g < count; g++)
        {
            // The remainder binds before the addition: at font size 28, glyph 5 is 3 + 35 % 28 =
            // 10 wide and 5 + 25 % 24 = 6 high. Heights stay within 5 to fontSize, so no glyph is
            // taller than its font size.
            int width = 3 + g * 7 % fontSize, height = 5 + g * 5 % (fontSize - 4);
            var data = (byte*)NativeMemory.Alloc((nuint)(width * height));
            // Values run from 1 to 254, so a glyph pixel can't be mistaken for a texel left at 0.
            for (int p = 0; p < width * height; p++) data[p] = (byte)(1 + (g * 31 + p) % 254);
            glyphs[g].Value = 'A' + g;
            glyphs[g].Image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }
        return glyphs;
    }

    private static void Free(GlyphInfo* glyphs, int count)
    {
        // The bitmaps go first, since their pointers are stored in the array freed after them.
        for (int g = 0; g < count; g++) NativeMemory.Free(glyphs[g].Image.Data);
        NativeMemory.Free(glyphs);
    }

    [Theory]
    [InlineData(1, 28)]
    [InlineData(60, 28)]
    [InlineData(200, 72)]
    public void Every_glyph_lands_whole_in_its_own_padded_place(int count, int fontSize)
    {
        const int padding = 4;
        var glyphs = Glyphs(count, fontSize);
        var packed = GlyphAtlas.Pack(glyphs, count, fontSize, padding, out var recs);
        try
        {
            var atlas = Assert.NotNull(packed);
            Assert.Equal(PixelFormat.UncompressedGrayscale, atlas.Format);
            var texels = (byte*)atlas.Data;
            for (int g = 0; g < count; g++)
            {
                var r = recs[g];
                var image = glyphs[g].Image;
                Assert.Equal((image.Width, image.Height), ((int)r.Width, (int)r.Height));
                // The padding around it stays inside the atlas and clear of every other glyph's.
                Assert.True(r.X >= padding && r.Y >= padding && r.X + r.Width + padding <= atlas.Width && r.Y + r.Height + padding <= atlas.Height, $"glyph {g} at {r.X},{r.Y}");
                // Comparing with the earlier glyphs is enough to cover every pair once.
                for (int o = 0; o < g; o++)
                {
                    var q = recs[o];
                    // A gap of two paddings along one axis is enough, one padding for each
                    // neighbour: with padding 4, a glyph ending at X 20 lets the next one start at
                    // 28.
                    bool apart = r.X + r.Width + 2 * padding <= q.X || q.X + q.Width + 2 * padding <= r.X
                        || r.Y + r.Height + 2 * padding <= q.Y || q.Y + q.Height + 2 * padding <= r.Y;
                    Assert.True(apart, $"glyphs {o} and {g} overlap");
                }
                for (int y = 0; y < image.Height; y++)
                    for (int x = 0; x < image.Width; x++)
                    {
                        int at = ((int)r.Y + y) * atlas.Width + (int)r.X + x;
                        Assert.Equal(((byte*)image.Data)[y * image.Width + x], texels[at]);
                    }
            }
            // Only as tall as the rows, not a power of two with room to spare.
            Assert.True(atlas.Height <= (int)(recs[count - 1].Y + fontSize + 2 * padding) + 8);
        }
        finally
        {
            // Pack may have returned null or an assertion may have failed midway, so both results
            // are tested before they are freed.
            if (packed is { } image) Raylib.MemFree(image.Data);
            if (recs != null) Raylib.MemFree(recs);
            Free(glyphs, count);
        }
    }

    [Fact]
    public void Glyphs_that_are_not_one_channel_bitmaps_are_left_to_the_library_packer()
    {
        var glyphs = Glyphs(3, 28);
        // One odd bitmap among three is enough for Pack to refuse the whole set, with neither an
        // image nor rectangles to free.
        glyphs[1].Image.Format = PixelFormat.UncompressedR8G8B8A8;
        try
        {
            Assert.Null(GlyphAtlas.Pack(glyphs, 3, 28, 4, out var recs));
            Assert.True(recs == null);
        }
        finally
        {
            glyphs[1].Image.Format = PixelFormat.UncompressedGrayscale;
            Free(glyphs, 3);
        }
    }

    [Fact]
    public void Without_swizzling_every_level_becomes_white_with_the_coverage_as_alpha()
    {
        // 5×3 with its mipmaps 2×1 and 1×1: 15 + 2 + 1 texels one after the other, as raylib lays them out.
        const int texels = 18;
        var coverage = (byte*)Raylib.MemAlloc(texels);
        // The largest value is 17 * 13 + 1 = 222, so no two texels wrap round to the same byte.
        for (int p = 0; p < texels; p++) coverage[p] = (byte)(p * 13 + 1);
        var image = new Image { Data = coverage, Width = 5, Height = 3, Mipmaps = 3, Format = PixelFormat.UncompressedGrayscale };
        var white = GlyphAtlas.WhiteWithAlpha(image);
        try
        {
            Assert.Equal((PixelFormat.UncompressedGrayAlpha, 5, 3, 3), (white.Format, white.Width, white.Height, white.Mipmaps));
            var data = (byte*)white.Data;
            // Two bytes per texel, white and then coverage: texel 2 has coverage 27 and is found
            // at bytes 4 and 5 as 255, 27. The source is read here after the conversion, so it has
            // to outlive it.
            for (int p = 0; p < texels; p++)
                Assert.Equal((255, coverage[p]), (data[2 * p], data[2 * p + 1]));
            // The result is already gray with alpha, and the conversion accepts no such input.
            Assert.Throws<ArgumentException>(() => GlyphAtlas.WhiteWithAlpha(white));
        }
        finally
        {
            Raylib.MemFree(white.Data);
            Raylib.MemFree(coverage);
        }
    }
}
