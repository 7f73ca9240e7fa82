using HatchLab.Desktop.App;
using HatchLab.Engine.Content;

namespace HatchLab.Desktop.Tests.Text;

/// <summary>Which baked size a text is drawn from: a one-run outline needs all its glyphs from one atlas.</summary>
public sealed class FontBaseSizeTests
{
    [Theory]
    [InlineData("9250", 21f, 28)]
    [InlineData("Level 1\n2", 28f, 28)]
    [InlineData("Play", 60f, 72)]
    // The large size carries only the characters of titles: Ł comes from the small atlas.
    [InlineData("Łódź", 60f, 0)]
    public void A_text_is_from_one_baked_size_or_none(string text, float size, int expected)
    {
        var fonts = WindowFrontEnd.BakeFont(ContentLibrary.FindDefaultRoot(), _ => { }, _ => { }).ForMeasuring();
        Assert.Equal(expected, fonts.BaseSizeOf(text, size));
    }
}
