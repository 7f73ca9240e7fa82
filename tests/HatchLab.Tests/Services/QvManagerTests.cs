/*
 * Boots the QvManager bootstrap and checks the rules it keeps across launches, scene loads and
 * duplicate copies. A boot finds the services, raises the stored launch count and schedules launch
 * and retention events, which reach the log once attribution has started. Launch history lives in
 * Prefs, so tests either seed it before Boot or replay launches with Restart. The manager is also
 * shared through static references, which is why the duplicate tests check those as well as the
 * objects.
 */
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Storage;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.StandIns;

namespace HatchLab.Tests.Services;

public class QvManagerTests
{
    /// <summary>
    /// These must match the log lines of the primary partner word for word; the checks expecting
    /// zero would pass unnoticed if the wording changed.
    /// </summary>
    private const string LaunchEvent = "[Mmp] primary : event 20_game_launch";
    private const string RetentionEvent = "[Mmp] primary : event retention_d1";

    [Fact]
    public void Bootstrap_finds_every_service_once_and_shares_itself()
    {
        using var h = new ServicesHarness();
        var qv = h.Boot();

        Assert.Same(qv, QvManager.instance);
        Assert.Same(qv, BaseManager.qvManager);
        Assert.NotNull(BaseManager.crossPromoView);
        Assert.NotNull(qv.qvConfig);
        Assert.Multiple(
            () => Assert.NotNull(qv.dataManager), () => Assert.NotNull(qv.abTestingManager), () => Assert.NotNull(qv.adsManager),
            () => Assert.NotNull(qv.analyticsManager), () => Assert.NotNull(qv.socialManager), () => Assert.NotNull(qv.gdprManager),
            () => Assert.NotNull(qv.i18nManager), () => Assert.NotNull(qv.mmpManager), () => Assert.NotNull(qv.noInternetManager),
            () => Assert.NotNull(qv.pushNotificationManager), () => Assert.NotNull(qv.rateManager), () => Assert.NotNull(qv.requestManager),
            () => Assert.NotNull(qv.soundManager), () => Assert.NotNull(qv.vibrationManager));
        // The settings panel is hidden until opened, and found all the same.
        Assert.False(qv.settingManager!.GameObject.ActiveSelf);
        Assert.True(qv.IsInit());
        Assert.Same(qv, QvBehaviour.QVMANAGER);
        Assert.True(qv.GameObject.SurvivesSceneLoad);
        Assert.Equal(1, h.CountLogs("[Fernwork] QvManager : Initialize !"));
        Assert.True(qv.IsFirstTimeAppLaunched());
    }

    [Fact]
    public void Only_the_settings_panel_is_looked_for_among_inactive_children()
    {
        using var h = new ServicesHarness();
        // The template is changed before Boot, since the bootstrap looks for its services while it
        // starts. Hiding the object is enough to leave rateManager null.
        h.Template.Transform.Find("RateManager")!.GameObject.SetActive(false);

        var qv = h.Boot();

        Assert.Null(qv.rateManager);
        Assert.NotNull(qv.settingManager);
    }

    [Theory]
    [InlineData(19, 0)]
    [InlineData(20, 1)]
    [InlineData(21, 0)]
    public void The_twentieth_launch_sends_its_event_when_attribution_starts(int launch, int events)
    {
        using var h = new ServicesHarness();
        // Boot adds one to the stored count, so 19 is seeded to make this the twentieth launch.
        // The neighbours 19 and 21 show that the event belongs to exactly one launch, not to that
        // launch and later ones.
        Prefs.SetInt(QvManager.PLAYER_LAUNCH_COUNT, launch - 1);

        var qv = h.Boot();
        // Nothing is logged yet: the event is held until attribution starts through Init.
        Assert.Equal(0, h.CountLogs(LaunchEvent));
        qv.mmpManager!.Init();

        Assert.Equal(launch, qv.GetPlayerLaunchCount());
        Assert.Equal(events, h.CountLogs(LaunchEvent));
        Assert.Equal(events, h.CountLogs("[Mmp] secondary : event 20_game_launch"));
    }

    // Each run is one launch on the given day (days after the first launch) with attribution started.
    [Theory]
    [InlineData(new[] { 0, 1 }, new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 1, 2 }, new[] { 0, 1, 0, 0 })]
    [InlineData(new[] { 0, 0, 1 }, new[] { 0, 0, 1 })]
    [InlineData(new[] { 0, 2, 3 }, new[] { 0, 0, 0 })]
    public void The_day_one_retention_event_is_sent_once_on_the_day_after_the_first_launch(int[] days, int[] events)
    {
        // With days 0, 1, 1, 2 the second run sends the event, and the third finds it marked and
        // stays silent. With 0, 2, 3 day one is missed, so the event is not made up for later.
        using var h = new ServicesHarness();
        for (int run = 0; run < days.Length; run++)
        {
            if (run > 0) h.Restart();
            // The clock is set between Restart and Boot, because the day is judged during the
            // boot. The added hours keep two runs on one day from sharing the same instant.
            h.Now = ServicesHarness.Day0.AddDays(days[run]).AddHours(run);
            h.Boot().mmpManager!.Init();
            Assert.Equal(events[run], h.CountLogs(RetentionEvent));
        }
        // Stored as month/day/year and left alone by later launches; otherwise the distance to the
        // first day would shift.
        Assert.Equal("03/14/2026", Prefs.GetString(QvManager.PLAYER_FIRST_DAY));
        Assert.Equal(days.Contains(1) ? 1 : 0, Prefs.GetInt(QvManager.PLAYER_RETENTION_D + "1"));
    }

    [Fact]
    public void Retention_is_marked_when_scheduled_even_if_attribution_never_starts()
    {
        using var h = new ServicesHarness();
        // This first launch only records the first day, so that the next one falls on day one.
        h.Boot();
        h.Restart();
        h.Now = ServicesHarness.Day0.AddDays(1);
        var qv = h.Boot();

        // IsTodayEventSent reports the mark set when the event is scheduled, not its delivery: it
        // is true here while the log shows no event.
        Assert.True(qv.IsTodayEventSent(1));
        Assert.Equal(0, h.CountLogs(RetentionEvent));
    }

    [Fact]
    public void An_unreadable_first_day_is_no_retention_day_and_the_bootstrap_still_finishes()
    {
        using var h = new ServicesHarness();
        // Day-first with dots does not fit the stored month/day/year form, so no day distance can
        // be worked out.
        Prefs.SetString(QvManager.PLAYER_FIRST_DAY, "14.03.2026");

        var qv = h.Boot();

        Assert.False(qv.IsPlayerRetentionDay(1));
        Assert.False(qv.IsTodayEventSent(1));
        // The initialise line appears although the date could not be read, so the failure stays
        // inside the retention check.
        Assert.Equal(1, h.CountLogs("[Fernwork] QvManager : Initialize !"));
        Assert.DoesNotContain(h.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_second_bootstrap_destroys_itself_and_leaves_the_first_with_its_services()
    {
        using var h = new ServicesHarness();
        var first = h.Boot();
        var services = first.dataManager;

        var second = EngineObject.Instantiate(h.Template);
        // A frame is stepped so that the destruction takes effect before the object and the list
        // of roots are examined.
        h.World.Step(0.02f);

        Assert.True(second.IsDestroyed);
        Assert.DoesNotContain(second, h.World.Roots);
        Assert.Same(first, QvManager.instance);
        Assert.Same(first, BaseManager.qvManager);
        Assert.Same(services, first.dataManager);
        Assert.False(services!.IsDestroyed);
        // A second count would mean that the copy ran its launch bookkeeping before giving way,
        // which would also bring the twentieth launch forward.
        Assert.Equal(1, first.GetPlayerLaunchCount());
        Assert.Equal(1, h.CountLogs("[Fernwork] QvManager : Initialize !"));
    }

    [Fact]
    public void A_second_bootstrap_wakes_none_of_its_services()
    {
        using var h = new ServicesHarness();
        // With a banner id set, the advertising service starts attribution during the boot itself,
        // so the event is logged without a call to Init. Together with the seeded count of 19,
        // this makes a second start visible in the log.
        h.Config.AndroidBanner = "banner-unit";
        Prefs.SetInt(QvManager.PLAYER_LAUNCH_COUNT, 19);
        h.Boot();
        Assert.Equal(1, h.CountLogs(LaunchEvent));

        // Its advertising service would start the first bootstrap's partners again and repeat the launch event.
        EngineObject.Instantiate(h.Template);
        h.World.Step(0.02f);

        Assert.Equal(1, h.CountLogs(LaunchEvent));
        Assert.Equal(1, h.CountLogs("[Mmp] primary : initialised"));
    }

    [Fact]
    public void Loading_a_scene_with_another_bootstrap_keeps_the_first()
    {
        using var h = new ServicesHarness();
        var first = h.Boot();
        var scene = GameObject.CreateTemplate("Level");
        // The bootstrap template becomes a child of the scene, so loading the scene brings a
        // second QvManager with it.
        h.Template.Transform.SetParent(scene.Transform, false);

        h.World.LoadScene(scene);
        h.World.Step(0.02f);

        Assert.False(first.IsDestroyed);
        Assert.Same(first, QvManager.instance);
        // The survivor must still be a root of the world; it is the one that outlived the scene
        // change.
        Assert.Single(h.World.Roots, r => r.GetComponent<QvManager>() is not null);
        Assert.Equal(1, first.GetPlayerLaunchCount());
    }

    public enum Call { Start, Win, Lose }

    /// <summary>
    /// In the last row the opening Lose has no game to close and is ignored. Start opens a game,
    /// the second Start changes nothing, Lose ends it, and the final Win is ignored: one game, one
    /// level played, one loss.
    /// </summary>
    public static TheoryData<Call[], int, int, bool, int, int> Pairings => new()
    {
        // calls, games counted, levels played, game in progress, wins, losses
        { new[] { Call.Win }, 0, 0, false, 0, 0 },
        { new[] { Call.Start }, 1, 0, true, 0, 0 },
        { new[] { Call.Start, Call.Start }, 1, 0, true, 0, 0 },
        { new[] { Call.Start, Call.Win, Call.Win }, 1, 1, false, 1, 0 },
        { new[] { Call.Start, Call.Win, Call.Start, Call.Lose }, 2, 2, false, 1, 1 },
        { new[] { Call.Lose, Call.Start, Call.Start, Call.Lose, Call.Win }, 1, 1, false, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Pairings))]
    public void Each_game_start_pairs_with_at_most_one_finish(Call[] calls, int games, int played, bool inProgress, int wins, int losses)
    {
        using var h = new ServicesHarness();
        var qv = h.Boot();

        foreach (var call in calls)
        {
            if (call == Call.Start) qv.OnGameStarted(3);
            else qv.OnGameFinished(call == Call.Win, 0f);
        }

        var session = qv.analyticsManager!.GetSession();
        Assert.Equal(games, qv.GetPlayerGameCount());
        Assert.Equal(played, qv.dataManager!.GetLevelPlayed());
        Assert.Equal(inProgress, qv.HasGameStarted);
        Assert.Equal(games, session.games.Count);
        Assert.Equal((wins, losses), (session.nb_win, session.nb_lose));
        // This passes on an empty list as well, as in the first row; the count of session games
        // above is what guards that case.
        Assert.All(session.games, g => Assert.Equal(3, g.level));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_release_build_turns_the_debug_logs_off(bool developerBuild)
    {
        using var h = new ServicesHarness(developerBuild);
        var qv = h.Boot();

        Assert.Equal(developerBuild ? QvLogCategories.FwResourceLoad | QvLogCategories.FwRequests : QvLogCategories.None, qv.qvConfig!.activeLogs);
        Assert.Equal(developerBuild, qv.qvConfig.ABDebugLog);
        // The sample line is written during the boot, so its absence in a release shows that the
        // flag was forced before A/B testing logged.
        Assert.Equal(developerBuild ? 1 : 0, h.CountLogs("[AB Testing] : 1-control"));
        // The shipped asset itself is untouched: only the running copy is forced.
        Assert.True(h.Config.ABDebugLog);
    }
}
