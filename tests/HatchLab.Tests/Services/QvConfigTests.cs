/*
 * Checks the game's configuration from two sides: the shipped asset as the harness loads it, and
 * small JSON texts handed straight to QvConfigReader.Read. The reader tests need no harness. The
 * device key and the log lines go through process-wide state that a ServicesHarness installs, so
 * those tests keep one alive while they read.
 */
using HatchLab.Engine.Content;
using HatchLab.Engine.Storage;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Tests.Services;

public class QvConfigTests
{
    [Fact]
    public void The_shipped_asset_offers_sound_music_and_the_house_ads_but_no_haptics()
    {
        using var h = new ServicesHarness();
        var config = h.Config;

        Assert.True(config.SoundEffect);
        Assert.True(config.SoundMusic);
        Assert.False(config.Vibration);
        Assert.Equal(1, config.ABVersion);
        Assert.Empty(config.ABSamples);
        Assert.Equal(QvLogCategories.FwResourceLoad | QvLogCategories.FwRequests, config.activeLogs);
        Assert.True(config.MmpPrimary && config.MmpSecondary);
        Assert.All(new[] { config.AndroidInterstitial, config.AndroidRewarded, config.AndroidBanner }, unit => Assert.NotEmpty(unit));
        // Checks the shape of the key and not its value, so replacing it keeps the test green
        // while an empty or shortened one fails.
        Assert.Matches("^[A-Za-z0-9_-]{86}$", config.AdSdkKey);
        // No collector is set up for the game: it sends nothing unless a run is given one.
        Assert.Equal("", config.RequestOrigin);
    }

    [Fact]
    public void A_new_configuration_has_the_documented_defaults()
    {
        var config = QvConfigReader.Read("{}", "content/Config/Empty.json");

        Assert.False(config.SoundEffect || config.SoundMusic || config.Vibration || config.RateBoxShow);
        Assert.True(config.ABDebugLog && config.BannerDisplayOnInit && config.NotifAuthorizationAlert);
        Assert.Equal(20f, config.InterstitialInterval);
        Assert.Equal(QvLogCategories.None, config.activeLogs);
        Assert.Equal("1.31.0", QvConfig.VERSION);
    }

    [Fact]
    public void Notes_are_skipped_and_nested_records_and_flag_numbers_are_read()
    {
        var config = QvConfigReader.Read("""
            { "//": "a note", "activeLogs": 6, "ABSamples": [ "a" ],
              "NotificationsAuto": [ { "//": "inner note", "key": "daily", "minutes": 1440, "repeats": true } ] }
            """, "content/Config/Test.json");

        // The number is read as a set of bits: 6 is 2 + 4, hence two categories joined.
        Assert.Equal(QvLogCategories.FwRequests | QvLogCategories.AdMediation, config.activeLogs);
        Assert.Equal(new[] { "a" }, config.ABSamples);
        Assert.Equal(("daily", 1440, true), (config.NotificationsAuto[0].key, config.NotificationsAuto[0].minutes, config.NotificationsAuto[0].repeats));
    }

    /// <summary>
    /// In order: an unknown name, a known name in the wrong case, a value of the wrong type, and a
    /// root that is no object, which has no field name and is reported as $.
    /// </summary>
    [Theory]
    [InlineData("""{ "SoundEffects": true }""", "SoundEffects")]
    [InlineData("""{ "soundEffect": true }""", "soundEffect")]
    [InlineData("""{ "ABVersion": "two" }""", "ABVersion")]
    [InlineData("""[ 1 ]""", "$")]
    public void A_misspelt_or_mistyped_field_is_an_error_naming_the_file(string json, string mentioned)
    {
        var e = Assert.Throws<ContentException>(() => QvConfigReader.Read(json, "content/Config/Bad.json"));

        Assert.Equal("content/Config/Bad.json", e.File);
        Assert.Contains(mentioned, e.Message);
    }

    [Fact]
    public void The_device_key_is_made_once_per_save_folder_and_kept()
    {
        using var h = new ServicesHarness();
        var config = new QvConfig();
        var key = config.deviceKey;
        Assert.Matches("^[0-9a-f]{32}$", key);
        Assert.Equal(key, config.deviceKey);

        // Restart saves the store and opens a new one on the same folder, so the key has to come
        // back from disk.
        h.Restart();
        Assert.Equal(key, new QvConfig().deviceKey);

        // The second harness replaces the process-wide preference store, so from here on a new
        // QvConfig reads the other folder.
        using var other = new ServicesHarness();
        Assert.NotEqual(key, new QvConfig().deviceKey);
        Assert.Equal(Prefs.GetString(DeviceIdentity.DEVICE_KEY), new QvConfig().deviceKey);
    }

    [Fact]
    public void Config_warnings_carry_the_config_tag()
    {
        using var h = new ServicesHarness { WithAds = false };
        h.Boot();

        // Has to equal a whole log line, tags included.
        Assert.Contains("[Fernwork][CONFIG][Ads] not init", h.Logs.Lines);
    }
}
