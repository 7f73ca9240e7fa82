using HatchLab.Desktop.Platform;

namespace HatchLab.Desktop.Tests.Platform;

/// <summary>The pictures' mipmaps made on the processor, which must hold the software renderer's own texels.</summary>
public class PictureMipmapsTests
{
    // Four texels (top pair, bottom pair) and the mipmap texel llvmpipe makes of them. A plain average rounded
    // either way misses the first rows: the renderer rounds each pair's half up, then their half.
    [Theory]
    [InlineData(0, 1, 0, 0, 1)]
    [InlineData(1, 0, 0, 0, 1)]
    [InlineData(0, 0, 0, 1, 1)]
    [InlineData(0, 1, 1, 0, 1)]
    [InlineData(0, 0, 0, 3, 1)]
    [InlineData(0, 255, 0, 0, 64)]
    [InlineData(10, 11, 12, 13, 12)]
    [InlineData(255, 255, 255, 254, 255)]
    public void A_mipmap_texel_is_rounded_as_the_software_renderer_rounds(int a, int b, int c, int d, int expected) =>
        Assert.Equal(expected, PictureMipmaps.Half(PictureMipmaps.Half(a, b), PictureMipmaps.Half(c, d)));

    [Theory]
    [InlineData(96, 96, 7)]
    [InlineData(48, 32, 6)]
    [InlineData(12, 3, 4)]
    [InlineData(1, 1, 1)]
    public void Every_level_down_to_one_texel_follows_the_picture(int width, int height, int levels)
    {
        var chain = PictureMipmaps.Chain(new byte[width * height * 4], width, height, out int made);

        Assert.Equal(levels, made);
        long size = 0;
        for (int w = width, h = height, l = 0; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) size += w * h * 4;
        Assert.Equal(size, chain!.Length);
    }

    [Fact]
    public void Each_level_is_made_from_the_one_above_and_an_odd_side_of_three_keeps_its_middle()
    {
        // 6×2: three blocks of 2×2 with their own colours, so the 3×1 level holds one texel per block and the
        // 1×1 level the middle one.
        var texels = new byte[6 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 6; x++)
                texels[(y * 6 + x) * 4] = (byte)(x / 2 * 100 + y);
        var chain = PictureMipmaps.Chain(texels, 6, 2, out int levels)!;

        Assert.Equal(3, levels);
        int second = texels.Length, third = second + 3 * 4;
        Assert.Equal([1, 101, 201], new[] { chain[second], chain[second + 4], chain[second + 8] });
        Assert.Equal(101, chain[third]);
    }

    [Theory]
    [InlineData(5, 4)]
    [InlineData(96, 40)]
    public void A_picture_whose_sides_do_not_halve_cleanly_is_left_to_the_driver(int width, int height) =>
        Assert.Null(PictureMipmaps.Chain(new byte[width * height * 4], width, height, out _));
}
