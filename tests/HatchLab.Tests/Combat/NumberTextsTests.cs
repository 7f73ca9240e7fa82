/*
 * Checks that number texts read correctly, are reused inside a fixed range and can be made ahead
 * of a fight.
 */
using HatchLab.Combat;

namespace HatchLab.Tests.Combat;

public class NumberTextsTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(-4, "-4")]        // the life a killing blow leaves
    [InlineData(-9999, "-9999")]
    [InlineData(-10000, "-10000")] // past the kept texts: made each time, still right
    [InlineData(10000, "10000")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Plain_texts_read_as_the_number_and_are_made_once_where_kept(int value, string expected)
    {
        var first = NumberTexts.Of(value);
        Assert.Equal(expected, first);
        // Both ends are excluded: -9999 returns the same string object twice, -10000 a new one
        // each time.
        bool kept = value > -10000 && value < 10000;
        Assert.Equal(kept, ReferenceEquals(first, NumberTexts.Of(value)));
    }

    [Fact]
    public void Texts_made_ahead_are_the_ones_a_fight_then_shows()
    {
        // Asks for more than the kept range holds, which must be harmless.
        NumberTexts.PrewarmUpTo(20000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Takes 271 different values from 9999 down to 9; a single string made here would raise
        // the byte count above zero.
        for (int life = 9999; life >= 0; life -= 37) NumberTexts.Of(life);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("4321", NumberTexts.Of(4321));
    }
}
