/*
 * Exercises the player data manager that a boot creates, both through its getters and by reading
 * the Prefs entries underneath. Persistence is proved by restarting the harness and booting again,
 * which yields a new manager over the same stored values. Milestone events are observed through
 * the log lines of the two attribution partners, so these checks depend on the exact wording of
 * those lines.
 */
using HatchLab.Engine;
using HatchLab.Engine.Storage;

namespace HatchLab.Tests.Services;

public class QvDataManagerTests
{
    [Fact]
    public void A_fresh_install_has_everything_on_consent_granted_and_english()
    {
        using var h = new ServicesHarness();
        // Localisation stores the device's language at first start; this device speaks English.
        SystemLocale.Language = SystemLanguage.English;
        var data = h.Boot().dataManager!;
        // The locale is static and would leak into other tests. Resetting it before the assertions
        // does no harm, because the boot has already stored "EN".
        SystemLocale.Reset();

        Assert.True(data.GetSoundEffect());
        Assert.True(data.GetSoundMusic());
        Assert.True(data.GetVibration());
        Assert.True(data.GetGdprAds());
        Assert.True(data.GetGdprAnalytics());
        Assert.Equal("EN", data.GetLanguage());
        Assert.Equal("", data.GetAdvertisingId());
        Assert.Empty(data.GetRozUdurRevenue());
    }

    [Fact]
    public void Flags_are_stored_as_one_or_zero_under_the_key_and_version_digit()
    {
        using var h = new ServicesHarness();
        var data = h.Boot().dataManager!;

        data.ToggleVibration();
        // The fallback of -1 separates a missing key from a stored 0; with the usual 0 an
        // unwritten flag would pass as off.
        Assert.Equal(0, Prefs.GetInt("VIBRATION1", -1));
        Assert.False(data.GetVibration());
        data.ToggleVibration();
        Assert.Equal(1, Prefs.GetInt("VIBRATION1", -1));

        // Only 1 reads as on.
        Prefs.SetInt("SOUNDMUSIC1", 2);
        // 2 reads as off, so the toggle below turns the flag on and writes 1. Toggling goes by the
        // value as read, not by whether the number is non-zero.
        Assert.False(data.GetSoundMusic());
        data.ToggleSoundMusic();
        Assert.Equal(1, Prefs.GetInt("SOUNDMUSIC1", -1));

        data.SetGdprAds(false);
        data.SetLanguage("FR");
        Assert.Equal(0, Prefs.GetInt("GDPR_ADS1", -1));
        Assert.Equal("FR", Prefs.GetString("LANGUAGE1"));
        Assert.True(data.HasLanguage());
    }

    [Fact]
    public void The_revenue_map_reads_back_as_written()
    {
        using var h = new ServicesHarness();
        var data = h.Boot().dataManager!;

        // .NET prints 0.00005 as 5E-05 by default, and the comparison below is exact, so a format
        // that rounds small amounts or trips over an exponent would fail.
        data.SetRozUdurRevenue(new Dictionary<string, double> { ["interstitial"] = 0.00005 });
        h.Restart();
        var reread = h.Boot().dataManager!.GetRozUdurRevenue();

        Assert.Equal(new Dictionary<string, double> { ["interstitial"] = 0.00005 }, reread);
    }

    public static TheoryData<string, int[]> Milestones => new()
    {
        { "_interstitials_watched", new[] { 10, 15, 20 } },
        { "_rewardeds_watched", new[] { 2, 5, 7 } },
        { "_level_played", new[] { 1, 5, 10, 20, 50 } },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void Each_counter_sends_its_milestone_events_once_at_the_milestone(string suffix, int[] milestones)
    {
        using var h = new ServicesHarness();
        var data = h.Boot().dataManager!;
        // The last arm takes whatever suffix is left, so a new row in Milestones without its own
        // arm would silently count levels played.
        Action increment = suffix switch
        {
            "_interstitials_watched" => data.IncrementInterstitialsNb,
            "_rewardeds_watched" => data.IncrementRewardedsNb,
            _ => data.IncrementLevelPlayed,
        };

        var sentAt = new List<int>();
        // Sixty steps go past the highest milestone, 50, so an event that repeated after the last
        // one would be caught too.
        for (int i = 1; i <= 60; i++)
        {
            int before = h.CountLogs("[Mmp] primary : event ");
            increment();
            if (h.CountLogs("[Mmp] primary : event ") > before)
            {
                // The number sits between "event " and the suffix, so a search for 5 cannot match
                // the line for 15.
                Assert.Equal(1, h.CountLogs("[Mmp] primary : event " + i + suffix));
                sentAt.Add(i);
            }
        }

        Assert.Equal(milestones, sentAt);
        Assert.Equal(h.CountLogs("[Mmp] primary : event "), h.CountLogs("[Mmp] secondary : event "));
    }

    [Fact]
    public void The_counters_persist_so_a_milestone_is_not_sent_again_after_a_restart()
    {
        using var h = new ServicesHarness();
        var data = h.Boot().dataManager!;
        for (int i = 0; i < 10; i++) data.IncrementInterstitialsNb();
        h.Restart();

        data = h.Boot().dataManager!;
        data.IncrementInterstitialsNb();

        Assert.Equal(11, data.GetInterstitialsNb());
        Assert.Equal(11, Prefs.GetInt("INTERSTITIALS_NB1"));
        // The tenth call sent its event before the restart. The log starts empty after it, so zero
        // here means that the eleventh call sent nothing.
        Assert.Equal(0, h.CountLogs("_interstitials_watched"));
    }

    [Fact]
    public void The_first_run_timestamp_is_written_once()
    {
        using var h = new ServicesHarness();
        var data = h.Boot().dataManager!;
        int first = (int)ServicesHarness.Day0.ToUnixTimeSeconds();
        Assert.Equal(first, Prefs.GetInt("TIMESTAMP1"));
        Assert.Equal(first, data.GetTimestamp());

        h.Restart();
        // The clock moves before the second boot. The extra 0.9 s shows that the difference is cut
        // to whole seconds: 3600.9 gives 3600, not 3601.
        h.Now = ServicesHarness.Day0.AddSeconds(3600.9);
        data = h.Boot().dataManager!;

        Assert.Equal(first, Prefs.GetInt("TIMESTAMP1"));
        Assert.Equal(3600, data.GetDiffTimestamp());
    }
}
