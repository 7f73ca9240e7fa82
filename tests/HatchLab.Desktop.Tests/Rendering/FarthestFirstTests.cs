using HatchLab.Desktop.Rendering;

namespace HatchLab.Desktop.Tests.Rendering;

public class FarthestFirstTests
{
    private readonly record struct Item(float ViewDistance, string Name) : IHasViewDistance;

    [Theory]
    [InlineData("", "")]
    [InlineData("a1", "a")]
    [InlineData("a1 b3 c2", "bca")]
    // Equally far things keep the order they came in, so blended boards do not swap from frame to frame.
    [InlineData("a2 b5 c2 d5 e2", "bdace")]
    [InlineData("a9 b7 c5", "abc")]
    public void Farther_things_come_first_and_ties_keep_their_order(string items, string expected)
    {
        var list = items.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => new Item(float.Parse(s[1..]), s[..1])).ToArray();
        FarthestFirst.Sort(list.AsSpan());
        Assert.Equal(expected, string.Concat(list.Select(i => i.Name)));
    }
}
