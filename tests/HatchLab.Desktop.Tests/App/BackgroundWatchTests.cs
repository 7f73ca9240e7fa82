using HatchLab.Desktop.App;

namespace HatchLab.Desktop.Tests.App;

public class BackgroundWatchTests
{
    // Each frame is "f" focused, "u" unfocused or "m" minimised (and unfocused); "B" marks a frame in the background
    // and "-" one in front, then the frames on which the pause hook would be raised or lowered.
    [Theory]
    [InlineData("uuuu", "----", "")]
    [InlineData("ffuuf", "--BB-", "2 4")]
    [InlineData("uufuf", "---B-", "3 4")]
    [InlineData("mmuf", "BB--", "0 2")]
    [InlineData("fmmf", "-BB-", "1 3")]
    [InlineData("fmu", "-BB", "1")]
    public void The_window_is_in_the_background_when_minimised_or_after_losing_a_focus_it_had(string frames, string expected, string changes)
    {
        var watch = new BackgroundWatch();
        var seen = new char[frames.Length];
        var changed = new List<int>();
        for (int i = 0; i < frames.Length; i++)
        {
            if (watch.Update(minimised: frames[i] == 'm', focused: frames[i] == 'f')) changed.Add(i);
            seen[i] = watch.InBackground ? 'B' : '-';
        }
        Assert.Equal(expected, new string(seen));
        Assert.Equal(changes, string.Join(' ', changed));
    }
}
