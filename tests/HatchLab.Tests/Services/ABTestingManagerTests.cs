/*
 * Pins down how a player's A/B sample is named, drawn, stored and overridden. Each test sets the
 * harness config before Boot, which supplies the manager under test, and Restart followed by a
 * second Boot plays a later run. Full sample names join the version and the trimmed base name, and
 * a control sample always stands beside the configured ones. Tests of random draws seed the shared
 * generator so that their results repeat.
 */
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Storage;
using HatchLab.Services.ABTesting;

namespace HatchLab.Tests.Services;

public class ABTestingManagerTests
{
    [Fact]
    public void Without_configured_samples_every_player_is_stored_as_control_of_the_version()
    {
        using var h = new ServicesHarness();
        var ab = h.Boot().abTestingManager!;

        Assert.Equal("1-control", ab.GetPlayerSample());
        Assert.Equal("1-control", Prefs.GetString(ABTestingManager.PLAYER_SAMPLE));
        Assert.True(ab.IsPlayerSample("control"));
        // Matches part of the base name, where IsPlayerSample needs all of it.
        Assert.True(ab.IsPlayerSampleContaine("cont"));
    }

    [Fact]
    public void Samples_are_named_by_version_and_trimmed_base_name()
    {
        using var h = new ServicesHarness();
        h.Config.ABVersion = 2;
        h.Config.ABSamples = new() { " fast ", "slow" };
        var ab = h.Boot().abTestingManager!;

        Assert.Equal(new[] { "2-control", "2-fast", "2-slow" }, ab.GetABSamples());
        // Control takes an equal share, so two configured samples give thirds, not halves.
        Assert.Equal(1f / 3f, ab.GetABPercent());
        Assert.Equal("fast", ab.ConvertSample(" fast ", true));
        Assert.True(ab.ABSamplesContain(ab.GetABSamples(), "2-fast"));
        Assert.False(ab.ABSamplesContain(ab.GetABSamples(), "fast"));
    }

    [Fact]
    public void The_draw_spreads_players_evenly_over_control_and_the_configured_samples()
    {
        using var h = new ServicesHarness();
        h.Config.ABVersion = 2;
        h.Config.ABSamples = new() { "a", "b" };
        h.Config.ABDebugLog = false;
        var ab = h.Boot().abTestingManager!;
        // Seeded after Boot, so numbers used during booting cannot shift the sequence counted
        // below.
        Rand.Seed(1234);

        var tally = new Dictionary<string, int>();
        const int Players = 3000;
        for (int i = 0; i < Players; i++)
        {
            // Clears the previous result so that each round is a new player without a sample.
            ab.SetSample(null);
            ab.GenerateSample();
            var sample = ab.GetSample();
            tally[sample] = tally.GetValueOrDefault(sample) + 1;
        }

        Assert.Equal(new[] { "2-a", "2-b", "2-control" }, tally.Keys.Order());
        // An even share is 1000 of 3000; the range accepts 900 to 1101.
        Assert.All(tally.Values, n => Assert.InRange(n, Players * 0.3, Players * 0.367));
    }

    [Fact]
    public void A_draw_at_the_very_top_of_the_range_still_lands_in_a_sample()
    {
        var samples = new[] { "1-control", "1-a", "1-b" };
        Assert.Equal("1-control", ABTestingManager.PickSample(samples, 0f));
        Assert.Equal("1-a", ABTestingManager.PickSample(samples, 0.5f));
        // With three samples, 0.5 scales to 1.5 and index 1, but 1 scales to 3, one past the last
        // index, and must still give the last sample.
        Assert.Equal("1-b", ABTestingManager.PickSample(samples, 1f));
    }

    [Fact]
    public void The_stored_sample_is_kept_in_later_runs_even_when_the_test_changes()
    {
        using var h = new ServicesHarness();
        h.Config.ABSamples = new() { "fast", "slow", "steady" };
        Rand.Seed(7);
        var drawn = h.Boot().abTestingManager!.GetPlayerSample();
        Assert.StartsWith("1-", drawn);

        h.Restart();
        // A different seed and sample list, so an equal result has to come from storage and not
        // from a repeated draw.
        Rand.Seed(99);
        h.Config.ABVersion = 2;
        h.Config.ABSamples = new() { "fast" };
        var ab = h.Boot().abTestingManager!;

        Assert.Equal(drawn, ab.GetPlayerSample());
        // The stored name keeps version 1 while the config is now at 2, so even a stored "1-fast"
        // does not count as "fast".
        Assert.False(ab.IsPlayerSample("fast"));
        Assert.False(ab.IsPlayerSample("control"));
        // Dropping the two characters "1-" leaves the base name, which no longer matches either.
        Assert.False(ab.IsPlayerSampleContaine(drawn[2..]));
    }

    [Theory]
    [InlineData(true, "1-forced")]
    [InlineData(false, "1-control")]
    public void A_forced_sample_counts_only_in_a_developer_build_and_is_never_stored(bool developerBuild, string expected)
    {
        using var h = new ServicesHarness(developerBuild);
        h.Config.ABForcedSample = " forced";
        var ab = h.Boot().abTestingManager!;

        Assert.Equal(expected, ab.GetPlayerSample());
        // GetSample still gives the drawn sample, which shows that forcing only overlays it.
        Assert.Equal("1-control", ab.GetSample());
        Assert.Equal(developerBuild, ab.IsPlayerSample("forced"));
    }
}
