/*
 * Boots the whole set of services for each case and checks what a caller of the advertising
 * manager can observe: return values, callbacks, time scale, music, counters, analytics events and
 * log lines. The tests step the world by hand, so loads, countdowns and intervals pass in
 * simulated frames. An interstitial test typically steps until a card is loaded, spends the first
 * opportunity on an offer named "arm", offers again, outlasts the five-second countdown and closes
 * the card. Settings and template values have to change before the boot, through the rig's
 * callback, whereas the network's fill and failure switches are flipped on the running network.
 */
using HatchLab.Engine;
using HatchLab.Engine.Audio;
using HatchLab.Services.Ads;
using HatchLab.Services.Analytics;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.Sound;

namespace HatchLab.Tests.Services;

public class AdsManagerTests
{
    /// <summary>The services booted with the house network, the interval shortened to 3 s, frames of 0.1 s.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly ServicesHarness h = new();
        public readonly QvManager qv;
        public readonly AdsManager ads;
        public readonly HouseAdNetwork network;
        public readonly List<string> ran = new();

        public Rig(Action<ServicesHarness>? configure = null)
        {
            // The short interval is written before the callback runs, so a test can still
            // overwrite it, as the malformed interval rows do. Both steps come before Boot,
            // because the services start up with the configuration they find there.
            h.Config.InterstitialInterval = 3;
            configure?.Invoke(h);
            qv = h.Boot();
            ads = qv.adsManager!;
            network = ads.network!;
        }

        public void Seconds(float seconds, float frame = 0.1f)
        {
            // Runs whole frames only: 0.2 s at 0.1 s a frame gives two steps, and 0.25 s would
            // give three. The 1e-4 margin absorbs the rounding error that builds up in t, which
            // could otherwise add one frame too many at the end.
            for (float t = 0; t < seconds - 1e-4f; t += frame) h.World.Step(frame);
        }

        /// <summary>Plays a track (any clip serves) and returns the music player.</summary>
        public AudioSource PlayMusic()
        {
            var sound = qv.soundManager!;
            // The clip has to be registered under the name before PlayMusic asks for that name.
            // Taking the first effect needs at least one loaded effect, since First throws on an
            // empty collection.
            sound.resources!.musics["Theme"] = sound.resources.effects.Values.First();
            sound.PlayMusic("Theme", 1);
            return sound.GameObject.Transform.Find(SoundManager.MUSIC_SOURCE_NAME)!.GameObject.GetComponent<AudioSource>()!;
        }

        /// <summary>
        /// Gives back what ShowInterstitial returns. True means a card took the screen and the name
        /// is added to ran only later, when the card closes; false means no card came up and the
        /// name is already in ran. The delay of -1 asks for no waiting time, so the card is up when
        /// the call returns.
        /// </summary>
        public bool Offer(string name, bool force = false) => ads.ShowInterstitial(() => ran.Add(name), -1, force);

        public void Dispose()
        {
            // The opener is static and outlives the rig, so a fake one left in place would answer
            // for the tests that run afterwards.
            PrivacyPage.Opener = null;
            h.Dispose();
        }
    }

    [Fact]
    public void The_first_opportunity_of_a_run_never_shows_an_interstitial_even_with_one_ready_and_the_next_one_can()
    {
        using var rig = new Rig();
        // Four seconds exceed both the loading time and the 3 s interval. With the readiness check
        // below, that leaves the first-opportunity rule as the reason for the refusal that
        // follows.
        rig.Seconds(4);
        Assert.True(rig.network.IsInterstitialReady(rig.ads.GetInterstitialKey()));

        Assert.False(rig.Offer("first play"));
        Assert.Equal(new[] { "first play" }, rig.ran);

        Assert.True(rig.Offer("second play"));
        // The second step must still be missing here: it is held back until the card closes, while
        // the refused first offer ran its step at once.
        Assert.Equal(new[] { "first play" }, rig.ran);
        Assert.True(rig.ads.interstitialVisible && rig.network.IsInterstitialShowing);
        Assert.Equal(0, Time.TimeScale);
    }

    [Theory]
    [InlineData("FR", "PUBLICITÉ", "Fermer dans 5", "Récompense dans 10 s", "Récompense gagnée !")]
    [InlineData("RU", "РЕКЛАМА", "Закрыть через 5", "Награда через 10 с", "Награда получена!")]
    [InlineData("EN", "ADVERTISEMENT", "Close in 5", "Reward in 10 s", "Reward earned!")]
    public void The_house_cards_and_their_countdowns_speak_the_player_s_language(string language, string tag, string closeIn, string rewardIn, string earned)
    {
        using var rig = new Rig();
        var i18n = rig.qv.i18nManager!;
        // The limit of ten switches makes a language that never comes up fail the assertion below
        // instead of looping forever.
        for (int i = 0; i < 10 && i18n.GetLanguage() != language; i++) i18n.NextLanguages();
        Assert.Equal(language, i18n.GetLanguage());
        rig.Seconds(4);
        static string TextAt(HouseAdNetwork n, string path) =>
            n.Transform.Find(path)!.GameObject.GetComponent<HatchLab.Engine.UI.Text>()!.text;

        rig.Offer("arm");
        rig.Offer("next level");
        Assert.Equal(tag, TextAt(rig.network, "InterstitialCard/Card/Tag/Label"));
        Assert.Equal(closeIn, rig.network.interstitialCountdown!.text);
        // Six seconds outlast the five-second countdown, without which the close request would be
        // ignored and the rewarded card would meet an interstitial still on screen.
        rig.Seconds(6);
        rig.network.CloseInterstitial();

        Assert.True(rig.ads.ShowRewarded(_ => { }));
        // Only 0.2 s have gone by, so the label must still read 10 and not drop to 9 as soon as a
        // fraction of a second has passed. The later 10.5 s carry it past the end of the
        // countdown.
        rig.Seconds(0.2f);
        Assert.Equal(rewardIn, rig.network.rewardedCountdown!.text);
        rig.Seconds(10.5f);
        Assert.Equal(earned, rig.network.rewardedCountdown.text);
    }

    [Fact]
    public void A_shown_interstitial_freezes_the_game_counts_itself_and_runs_the_step_only_when_closed_after_its_countdown()
    {
        using var rig = new Rig();
        rig.Seconds(4);
        rig.Offer("arm");
        // A value other than 1 shows that closing the card restores the scale found when it
        // opened, and does not simply set normal speed.
        Time.TimeScale = 0.5f;
        rig.Offer("next level");
        float gameTime = Time.GameTime;

        // Two seconds into the five-second countdown, the close request must change nothing, and
        // game time must stand still. The next 3.2 s bring the total to 5.2 s, after which the
        // close button works.
        rig.Seconds(2);
        rig.network.CloseInterstitial();
        Assert.True(rig.ads.interstitialVisible);
        Assert.Equal(gameTime, Time.GameTime);

        rig.Seconds(3.2f);
        rig.network.interstitialClose!.Click();

        Assert.Equal(new[] { "arm", "next level" }, rig.ran);
        Assert.False(rig.ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(0.5f, Time.TimeScale);
        // Two offers were made but the count is 1: the refused "arm" offer is not counted as a
        // shown card.
        Assert.Equal(1, rig.qv.dataManager!.GetInterstitialsNb());
        Assert.Equal(1, rig.qv.analyticsManager!.GetSession().events["interstitial_show"]);
    }

    [Fact]
    public void A_delayed_interstitial_waits_under_the_loader_for_its_game_seconds_then_shows()
    {
        using var rig = new Rig();
        rig.Seconds(4);
        rig.Offer("arm");

        // With a delay of 1 the call already returns true while only the waiting screen is up. At
        // 0.5 s the card is still absent and the loader has turned; at 1.1 s the card is showing.
        Assert.True(rig.ads.ShowInterstitial(() => rig.ran.Add("later"), 1, false));
        Assert.True(rig.ads.iInterstitial!.GameObject.ActiveSelf);
        rig.Seconds(0.5f);
        Assert.False(rig.network.IsInterstitialShowing);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, rig.ads.iLoader!.Transform.LocalRotation);
        rig.Seconds(0.6f);
        Assert.True(rig.network.IsInterstitialShowing);
        rig.Seconds(5.1f);
        rig.network.CloseInterstitial();

        Assert.False(rig.ads.iInterstitial.GameObject.ActiveSelf);
        Assert.Equal(new[] { "arm", "later" }, rig.ran);
    }

    /// <summary>
    /// The interval of 3 s starts when a card closes, not when it opens: "too soon" comes 6.1 s
    /// after the opening but 1 s after the close, and is refused. The forced card starts the
    /// interval again, which is why an offer 2 s after its close is refused too. A refused offer
    /// does not restart it, so 3.2 s after that close the last one succeeds.
    /// </summary>
    [Fact]
    public void After_an_interstitial_none_shows_for_the_interval_in_real_time_unless_forced()
    {
        using var rig = new Rig();
        rig.Seconds(4);
        rig.Offer("arm");
        rig.Offer("shown");
        rig.Seconds(5.1f);
        rig.network.CloseInterstitial();

        // The game stays paused: the interval still runs out in real time.
        Time.TimeScale = 0;
        rig.Seconds(1);
        Assert.False(rig.Offer("too soon"));
        Assert.True(rig.Offer("forced", force: true));
        rig.Seconds(5.1f);
        rig.network.CloseInterstitial();

        rig.Seconds(2);
        Assert.False(rig.Offer("still too soon"));
        rig.Seconds(1.2f);
        Assert.True(rig.Offer("interval over"));
        // The last offer is absent from the list because its card is still up and holds its step.
        Assert.Equal(new[] { "arm", "shown", "too soon", "forced", "still too soon" }, rig.ran);
    }

    [Fact]
    public void The_music_pauses_while_a_full_screen_advertisement_is_up()
    {
        using var rig = new Rig();
        var music = rig.PlayMusic();
        rig.Seconds(4);
        rig.Offer("arm");

        rig.Offer("shown");
        Assert.True(music.IsPaused);
        rig.Seconds(5.1f);
        rig.network.CloseInterstitial();
        Assert.False(music.IsPaused);

        rig.network.rewardedDisplayFails = false;
        rig.ads.ShowRewarded(_ => { });
        Assert.True(music.IsPaused);
        // Unlike the interstitial, the rewarded card accepts a close before its countdown has
        // ended, so no frames are stepped here. The music has to come back whether or not the
        // reward was earned.
        rig.network.CloseRewarded();
        Assert.False(music.IsPaused);
    }

    [Fact]
    public void A_card_that_fails_to_display_still_runs_the_pending_step_and_brings_the_music_back()
    {
        using var rig = new Rig();
        var music = rig.PlayMusic();
        rig.Seconds(4);
        rig.Offer("arm");
        // The cards are loaded normally and only their display fails, so this covers the path
        // where the manager has already accepted the offer. It must undo the pause, the music and
        // the visible flags by itself, since no close will ever come.
        rig.network.interstitialDisplayFails = true;
        rig.network.rewardedDisplayFails = true;
        var rewarded = new List<bool>();

        rig.Offer("next level");
        rig.ads.ShowRewarded(rewarded.Add);

        Assert.Equal(new[] { "arm", "next level" }, rig.ran);
        Assert.Equal(new[] { false }, rewarded);
        Assert.False(music.IsPaused);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(rig.ads.IsInterstitialOrRewardedVisible());
        // The stored step is cleared once it has run, so a later event cannot run it a second
        // time.
        Assert.Null(rig.ads.aInterstitial);
    }

    /// <summary>
    /// The countdown lasts 10 s, so closing after 3 s gives false and after 10.2 s gives true. The
    /// callback is called once in both cases, and the card counts as shown even when no reward is
    /// earned. No "arm" offer is needed, as the first-opportunity rule does not hold back rewarded
    /// cards.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(10.2f, true)]
    public void A_rewarded_card_grants_its_reward_only_when_closed_after_its_countdown(float watched, bool earned)
    {
        using var rig = new Rig();
        rig.Seconds(1);
        var results = new List<bool>();

        Assert.True(rig.ads.ShowRewarded(results.Add));
        Assert.True(rig.ads.rewardedVisible);
        Assert.Equal(0, Time.TimeScale);
        rig.Seconds(watched);
        rig.network.rewardedClose!.Click();

        Assert.Equal(new[] { earned }, results);
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(1, rig.qv.dataManager!.GetRewardedsNb());
        Assert.Equal(1, rig.qv.analyticsManager!.GetSession().events["rewarded_show"]);
    }

    [Fact]
    public void Without_a_rewarded_card_ready_the_caller_hears_false_at_once()
    {
        using var rig = new Rig();
        rig.network.rewardedFills = false;
        rig.Seconds(1);
        var results = new List<bool>();

        Assert.False(rig.ads.ShowRewarded(results.Add));

        Assert.Equal(new[] { false }, results);
        Assert.False(rig.network.IsRewardedShowing);
    }

    [Fact]
    public void A_failed_load_is_tried_again_after_two_seconds_of_game_time()
    {
        using var rig = new Rig();
        // Loads fail during the first second only. Turning the fill back on does not start a load
        // by itself: at 2.2 s there is still no card, and at 3.2 s the retry has brought one.
        rig.network.interstitialFills = false;
        rig.Seconds(1);
        rig.network.interstitialFills = true;

        rig.Seconds(1.2f);
        Assert.False(rig.network.IsInterstitialReady(rig.ads.GetInterstitialKey()));
        rig.Seconds(1);
        Assert.True(rig.network.IsInterstitialReady(rig.ads.GetInterstitialKey()));
    }

    /// <summary>
    /// The sum is kept under format, network and country joined together, as in INTERNetAFR.
    /// France's 0.00004 sends nothing, nor does Germany's 0.00007, although the two together make
    /// 0.00011: sums are not mixed across keys. France's second amount brings its own sum to
    /// 0.00011, which is sent as one event and removes its key, leaving only Germany's.
    /// </summary>
    [Fact]
    public void Small_revenues_add_up_per_format_network_and_country_and_the_running_sum_survives_a_restart()
    {
        using var rig = new Rig();
        var events = new List<(string Name, KeyValuePair<string, object>[] Parameters)>();
        void Heard(string name, IReadOnlyList<KeyValuePair<string, object>> p) => events.Add((name, p.ToArray()));
        AnalyticsSdk.Logged += Heard;
        try
        {
            rig.ads.AddRevenue("INTER", "NetA", "FR", "unit-1", 0.00004);
            Assert.Empty(events);
            Assert.Equal(0.00004, rig.qv.dataManager!.GetRozUdurRevenue()["INTERNetAFR"], 12);

            rig.ads.AddRevenue("INTER", "NetA", "DE", "unit-1", 0.00007);
            Assert.Empty(events);
            rig.ads.AddRevenue("INTER", "NetA", "FR", "unit-1", 0.00007);

            var (name, parameters) = Assert.Single(events);
            Assert.Equal("custom_ad_impression_RR", name);
            Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, parameters.Select(p => p.Key));
            Assert.Equal(0.00011, (double)parameters[4].Value, 12);
            Assert.Equal(("NetA", "unit-1", "INTER", "USD"), ((string)parameters[1].Value, (string)parameters[2].Value, (string)parameters[3].Value, (string)parameters[5].Value));
            Assert.Equal(new[] { "INTERNetADE" }, rig.qv.dataManager.GetRozUdurRevenue().Keys);

            rig.h.Restart();
            var qv = rig.h.Boot();
            rig.h.World.Step(0.1f);
            Assert.Equal(new[] { "INTERNetADE" }, qv.adsManager!.PendingRevenues.Keys);
        }
        finally
        {
            // The event is static, so the handler has to be removed even when an assertion throws,
            // or it would go on collecting events from later tests.
            AnalyticsSdk.Logged -= Heard;
        }
    }

    [Fact]
    public void A_paid_impression_is_recorded_in_the_session_list_of_its_format()
    {
        // The revenue is set on the template before the boot, so the banner shown at start is paid
        // as well. That explains the single banner record below, next to the rewarded one.
        using var rig = new Rig(h => h.Template.GetComponentInChildren<HouseAdNetwork>(includeInactive: true)!.revenuePerImpression = 0.00002);
        rig.Seconds(1);

        rig.ads.ShowRewarded(_ => { });

        var session = rig.qv.analyticsManager!.GetSession();
        var record = Assert.Single(session.ads_rewarded);
        Assert.Equal((0.00002f, HouseAdNetwork.NETWORK_NAME, "house-rewarded"), (record.revenue, record.network_name, record.ad_unit_id));
        Assert.Single(session.ads_banner);
        Assert.Empty(session.ads_interstitial);
    }

    /// <summary>
    /// Each row gives a label, the change that spoils the configuration, a text the log line must
    /// contain, and whether rewarded cards stay available. A bad interval concerns interstitials
    /// alone, while a bad SDK key turns off rewarded cards too.
    /// </summary>
    public static TheoryData<string, Action<QvConfig>, string, bool> BadSettings => new()
    {
        { "negative interval", c => c.InterstitialInterval = -5, "InterstitialInterval", true },
        { "interval not a number", c => c.InterstitialInterval = QvConfigReader.Read("""{ "InterstitialInterval": "twenty" }""", "test").InterstitialInterval, "InterstitialInterval", true },
        { "empty SDK key", c => c.AdSdkKey = "", "SDK key", false },
        { "SDK key with spaces", c => c.AdSdkKey = "not a key", "SDK key", false },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_malformed_setting_is_reported_at_start_and_its_format_stays_off(string what, Action<QvConfig> spoil, string named, bool rewardedStillOn)
    {
        using var rig = new Rig(h => spoil(h.Config));
        rig.Seconds(4);

        Assert.Equal(1, rig.h.Logs.Lines.Count(l => l.StartsWith("[Fernwork][CONFIG][Ads]", StringComparison.Ordinal) && l.Contains(named)));
        Assert.False(rig.Offer("arm"));
        // The first offer would be refused even with good settings, so it is this second refusal
        // that shows the format is off. Both steps must still run, or the game would hang on a
        // configuration mistake.
        Assert.False(rig.Offer("again"));
        Assert.Equal(new[] { "arm", "again" }, rig.ran);
        Assert.True(rig.ads.IsRewardBasedVideo() == rewardedStillOn, what);
    }

    [Fact]
    public void The_banner_shows_on_start_and_hiding_a_disabled_banner_only_logs()
    {
        using (var rig = new Rig())
        {
            rig.Seconds(0.2f);
            Assert.True(rig.network.IsBannerShowing);
            Assert.True(rig.ads.iBanner!.GameObject.ActiveSelf);
            Assert.Equal(1, rig.qv.analyticsManager!.GetSession().events["banner_show"]);
            rig.ads.HideBanner(true);
            Assert.False(rig.network.IsBannerShowing || rig.ads.iBanner.GameObject.ActiveSelf);
        }
        // The first rig is disposed before this one boots, so the two sets of services never run
        // side by side.
        using (var rig = new Rig(h => h.Config.AndroidBanner = ""))
        {
            rig.Seconds(0.2f);
            rig.ads.HideBanner(false);
            Assert.False(rig.network.IsBannerShowing);
            Assert.Equal(1, rig.h.CountLogs("[Fernwork][CONFIG][Ads] not init"));
        }
    }

    [Fact]
    public void The_privacy_action_opens_the_consent_panel_which_saves_the_choice_and_gives_the_banner_back_on_close()
    {
        using var rig = new Rig();
        rig.Seconds(0.2f);
        var gdpr = rig.qv.gdprManager!;

        rig.ads.DisplayGDPR();
        Assert.True(gdpr.IsShown);
        Assert.False(rig.network.IsBannerShowing);

        // Each click saves at once, before the panel is closed. The later yes followed by no shows
        // that the last click decides.
        gdpr.bNo!.Click();
        Assert.False(rig.qv.dataManager!.GetGdprAds());
        gdpr.bYes!.Click();
        gdpr.bNo.Click();
        gdpr.bClose!.Click();

        Assert.False(gdpr.IsShown);
        Assert.True(rig.network.IsBannerShowing);
        Assert.False(rig.qv.dataManager.GetGdprAds());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Where_no_consent_dialog_applies_the_privacy_page_opens_or_its_address_is_shown(bool openerAvailable)
    {
        using var rig = new Rig(h => h.Template.GetComponentInChildren<HouseAdNetwork>(includeInactive: true)!.consentDialogApplies = false);
        rig.Seconds(0.2f);
        var opened = new List<string>();
        PrivacyPage.Opener = url =>
        {
            opened.Add(url);
            return openerAvailable;
        };

        rig.ads.DisplayGDPR();

        string page = rig.qv.qvConfig!.DataPrivacyUrl;
        Assert.Equal(new[] { page }, opened);
        var gdpr = rig.qv.gdprManager!;
        // The address panel is the fallback: it appears exactly when the opener reports failure.
        // The opener is tried once in both cases.
        Assert.Equal(!openerAvailable, gdpr.IsShown && gdpr.tAddress!.GameObject.ActiveSelf);
        if (!openerAvailable) Assert.Equal(page, gdpr.tAddress!.text);
    }

    /// <summary>
    /// Only the http and https schemes pass. Other schemes are refused, and so is text with no
    /// scheme at all. The check needs no booted services.
    /// </summary>
    [Theory]
    [InlineData("https://hatchlab.example/privacy", true)]
    [InlineData("http://hatchlab.example/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_handed_to_the_browser_opener(string url, bool openable)
    {
        Assert.Equal(openable, PrivacyPage.IsOpenable(url));
    }
}
