/*
 * Checks the analytics session from its start to its delivery: the shape of the JSON document, the
 * totals worked out when a session closes, and the outbox that keeps sessions not yet confirmed.
 * Pausing or quitting the world closes the session and posts it, and resuming opens a new one. A
 * local HTTP server plays the collector, answering at once, late or never, and the tests compare
 * what it received with what is left in the outbox file. The origin has to be set before the boot,
 * and a session's key or object has to be taken before the pause, which detaches it from the
 * manager.
 */
using System.Text.Json;
using HatchLab.Engine;
using HatchLab.Engine.Tests.Support;
using HatchLab.Services.Analytics;
using HatchLab.Services.Requests;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Services;

public class AnalyticsSessionTests
{
    /// <summary>
    /// Keeps the order in which the names stand in the document, so comparing the result with an
    /// expected array checks order as well as presence. The element must be a JSON object,
    /// otherwise EnumerateObject throws.
    /// </summary>
    internal static string[] Members(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>Steps frames of <paramref name="dt"/> seconds.</summary>
    private static void Frames(ServicesHarness h, int count, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++) h.World.Step(dt);
    }

    [Fact]
    public void The_document_lists_its_members_in_order_and_writes_null_for_what_was_never_set()
    {
        using var h = new ServicesHarness { WithAds = false };
        var analytics = h.Boot().analyticsManager!;
        // Starting a game without finishing it puts an entry in the games list whose status has
        // never been set, which is what the null check below needs.
        analytics.OnGameStarted(4);

        using var doc = JsonDocument.Parse(analytics.GetAppJson());
        var root = doc.RootElement;
        var session = root.GetProperty("session");
        var game = session.GetProperty("games")[0];

        Assert.Equal(AnalyticsDocumentShape.AppMembers, Members(root));
        Assert.Equal(AnalyticsDocumentShape.SessionMembers, Members(session));
        Assert.Equal(new[] { "level", "score", "status", "playtime" }, Members(game));
        Assert.Equal(new[] { "is_init", "advertising_id", "ad_network", "campaign_id", "campaign_name", "site_id", "referrer",
            "deferred_deeplink_url", "clicked_tenjin_link", "is_first_session" }, Members(session.GetProperty("tenjin")));
        Assert.Equal(JsonValueKind.Null, game.GetProperty("status").ValueKind);
        Assert.Equal(JsonValueKind.Null, session.GetProperty("app_tracking_status").ValueKind);
        Assert.Equal(JsonValueKind.Array, session.GetProperty("inApps").ValueKind);
        // The pattern is that of a random (version 4) UUID in lower case: the third group starts
        // with 4 and the fourth with 8, 9, a or b.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", session.GetProperty("key").GetString());
        Assert.Equal(("com.hatchlab.desktop", "ADJUST", "APPLOVIN"),
            (session.GetProperty("bundleID").GetString(), session.GetProperty("mmp").GetString(), session.GetProperty("mediation").GetString()));
        Assert.True(root.GetProperty("device_processor_count").GetInt32() >= 1);
        Assert.True(root.GetProperty("device_memory_size").GetInt32() > 0);
        // The outbox file holds one document per line, so a line break inside a document would
        // split it in two.
        Assert.DoesNotContain("\n", analytics.GetAppJson());
    }

    [Theory]
    [InlineData(true, false, "ADJUST")]
    [InlineData(false, true, "TENJIN")]
    [InlineData(false, false, "")]
    public void The_attribution_partner_is_named_by_the_first_one_enabled(bool primary, bool secondary, string mmp)
    {
        using var h = new ServicesHarness();
        h.Config.MmpPrimary = primary;
        h.Config.MmpSecondary = secondary;

        Assert.Equal(mmp, h.Boot().analyticsManager!.GetSession().mmp);
    }

    [Fact]
    public void Games_count_starts_wins_and_losses_and_a_game_left_open_is_posted_with_its_time_but_no_status()
    {
        using var h = new ServicesHarness { WithAds = false };
        var analytics = h.Boot().analyticsManager!;
        var session = analytics.GetSession();

        analytics.OnGameStarted(1);
        Frames(h, 10);
        analytics.OnGameFinished(true, 0);
        // No game is open at this point, so this second finish must be ignored. The expected count
        // of one loss comes from level 2 alone.
        analytics.OnGameFinished(false, 0);
        analytics.OnGameStarted(2);
        Frames(h, 5);
        analytics.OnGameFinished(false, 7);
        analytics.OnGameStarted(3);
        Frames(h, 3);
        // A second start while the third game runs closes its time but not its status.
        analytics.OnGameStarted(3);
        Frames(h, 2);
        h.World.SetPaused(true);

        // Four starts give four entries in the list, yet nb_start is 2: the two level 3 games,
        // which never finished, are not in it.
        Assert.Equal((2, 1, 1), (session.nb_start, session.nb_win, session.nb_lose));
        Assert.Equal(new[] { (1, "WIN", 1000), (2, "LOSE", 500), (3, (string?)null, 300), (3, null, 200) },
            session.games.Select(g => (g.level, g.status, g.playtime)).Select(t => (t.level, t.status, (int)Math.Round(t.playtime / 100.0) * 100)));
        Assert.Equal(7f, session.games[1].score);
        // The pause has detached the session from the application data, which is why the test took
        // its reference beforehand.
        Assert.Null(analytics.GetAppData().session);
    }

    [Fact]
    public void Closing_a_session_totals_its_time_load_time_and_frame_rates()
    {
        using var h = new ServicesHarness { WithAds = false };
        var analytics = h.Boot().analyticsManager!;
        var session = analytics.GetSession();
        // The boot frame was the first loading frame; nine more end the loading time.
        Frames(h, 9, 0.05f);
        // Eighty frames of 1/40 s make 2 s, hence 80 / 2 = 40 frames per second. The nine loading
        // frames before them add 0.45 s to the play time, about 2450 ms in all, but count neither
        // in time_no_ads nor in the frame rate. In whole seconds the loading time comes to 0.
        Frames(h, 80, 1f / 40);

        h.World.SetPaused(true);

        Assert.Equal(0, session.time_load);
        Assert.Equal(2, session.time_no_ads);
        Assert.Equal(0, session.time_ads);
        Assert.Equal(40, session.fps_no_ads);
        Assert.Equal(0, session.fps_ads);
        Assert.Equal(40, session.fps);
        Assert.InRange(session.playtime, 2400, 2500);
    }

    [Fact]
    public void A_session_ended_within_its_first_ten_frames_reports_no_frame_rate()
    {
        using var h = new ServicesHarness { WithAds = false };
        var analytics = h.Boot().analyticsManager!;
        var session = analytics.GetSession();
        // With the boot frame this makes six frames, all still within the ten loading frames. No
        // measured time exists to divide by, and the rates must come out as 0.
        Frames(h, 5);

        h.World.SetPaused(true);

        Assert.Equal((0, 0, 0), (session.fps, session.fps_no_ads, session.fps_ads));
    }

    /// <summary>
    /// Zero seconds gives 0 and not a division error. The halves show the rounding: 5 / 2 = 2.5
    /// goes down to 2 and 7 / 2 = 3.5 goes up to 4, both to the even neighbour. 59 / 1.01 is about
    /// 58.4 and gives 58.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0)]
    [InlineData(10, 0f, 0)]
    [InlineData(0, 3f, 0)]
    [InlineData(120, 2f, 60)]
    [InlineData(5, 2f, 2)]
    [InlineData(7, 2f, 4)]
    [InlineData(59, 1.01f, 58)]
    public void Frame_rates_round_half_to_even(int frames, float seconds, int fps)
    {
        Assert.Equal(fps, AnalyticsManager.FramesPerSecond(frames, seconds));
    }

    [Fact]
    public void Two_pauses_in_a_row_post_once_and_resuming_opens_a_session_with_a_new_key()
    {
        using var server = new LocalHttpServer(c => LocalHttpServer.Respond(c, 200, "{}"));
        using var h = new ServicesHarness { Origin = server.BaseUrl.TrimEnd('/'), WithAds = false };
        var analytics = h.Boot().analyticsManager!;
        string first = analytics.GetSession().key!;

        h.World.SetPaused(true);
        h.World.SetPaused(false);
        h.World.SetPaused(true);
        // The session is already closed by the pause just before, so this call must post nothing.
        analytics.SessionEnd();
        Eventually.WaitUntil(() => server.Received.Count >= 2, "the local collector's answer");
        // The wait above ends as soon as two posts are in. This short sleep gives a wrong third
        // one time to arrive, so the count below can catch it.
        Thread.Sleep(100);

        var keys = server.Received.Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("session").GetProperty("key").GetString()).ToList();
        // The two posts travel side by side, so they may arrive in either order.
        Assert.Equal(2, keys.Count);
        Assert.Contains(first, keys);
        Assert.NotEqual(keys[0], keys[1]);
        Assert.All(server.Received, r => Assert.Equal(("POST", "/v6/analytics/session"), (r.Method, r.Path)));
    }

    [Fact]
    public void A_session_whose_post_fails_waits_in_the_outbox_and_the_next_start_delivers_it_under_the_same_key()
    {
        using var h = new ServicesHarness { WithAds = false };
        var analytics = h.Boot().analyticsManager!;
        analytics.OnGameStarted(1);
        string key = analytics.GetSession().key!;
        h.World.SetPaused(true);
        h.World.Quit();

        // Opening the outbox afresh from the folder reads what is really on disk, not what the
        // stopped services had in memory.
        var waiting = AnalyticsOutbox.Open(h.Folder).Entries;
        Assert.Equal(new[] { key }, waiting.Select(e => e.Key));

        using var server = new LocalHttpServer(c => LocalHttpServer.Respond(c, 200, "{}"));
        h.Restart();
        // The collector becomes reachable only now, before the second boot, so the earlier post
        // had nowhere to go and the resend does.
        h.Origin = server.BaseUrl.TrimEnd('/');
        var next = h.Boot().analyticsManager!;
        Eventually.WaitUntil(() =>
        {
            h.World.Step(0.02f);
            return next.Outbox!.Entries.Count == 0;
        }, "the resent session to be confirmed");

        var resent = Assert.Single(server.Received);
        // The stored text is sent again exactly as it was saved, not built anew, so key and
        // figures stay those of the first attempt. The new run's own session is still open and
        // therefore not among the posts.
        Assert.Equal(waiting[0].Document, resent.Body);
        Assert.Empty(next.Outbox!.Entries);
        Assert.Empty(AnalyticsOutbox.Open(h.Folder).Entries);
    }

    /// <summary>A collector that confirms each session <paramref name="milliseconds"/> after it arrives.</summary>
    private static LocalHttpServer CollectorAnsweringAfter(int milliseconds) => new(async c =>
    {
        await Task.Delay(milliseconds);
        await LocalHttpServer.Respond(c, 200, "{}");
    });

    [Fact]
    public void Quitting_waits_for_the_last_post_and_a_confirmed_session_leaves_the_outbox()
    {
        using var server = CollectorAnsweringAfter(300);
        using var h = new ServicesHarness { Origin = server.BaseUrl.TrimEnd('/'), WithAds = false };
        var analytics = h.Boot().analyticsManager!;

        h.World.Quit();

        Assert.Single(server.Received);
        // The record holds the requests pending at quit, those that came back, and the limit. The
        // limit is the full QUIT_WAIT even though the answer took about 300 ms: it is not the time
        // spent waiting.
        Assert.Equal(new PendingWait(1, 1, AnalyticsManager.QUIT_WAIT), analytics.QuitWait);
        Assert.Empty(AnalyticsOutbox.Open(h.Folder).Entries);
    }

    [Fact]
    public void A_post_still_unanswered_when_quitting_stops_waiting_stays_in_the_outbox()
    {
        using var server = LocalHttpServer.Silent();
        using var h = new ServicesHarness { Origin = server.BaseUrl.TrimEnd('/'), WithAds = false };
        var analytics = h.Boot().analyticsManager!;
        string key = analytics.GetSession().key!;

        h.World.Quit();

        // The quit waited its whole limit for the one post, which never came back.
        Assert.Equal(new PendingWait(1, 0, AnalyticsManager.QUIT_WAIT), analytics.QuitWait);
        // An unanswered post counts as not delivered, so its session is kept for the next start.
        Assert.Equal(new[] { key }, AnalyticsOutbox.Open(h.Folder).Entries.Select(e => e.Key));
    }

    private static string OldSession(string key) => "{\"device_key\":\"d\",\"session\":{\"key\":\"" + key + "\",\"games\":[]}}";

    private static string?[] KeysReceived(LocalHttpServer server) =>
        server.Received.Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("session").GetProperty("key").GetString()).ToArray();

    [Fact]
    public void A_resend_confirmed_while_quitting_leaves_the_outbox_and_the_sessions_not_yet_sent_wait_for_the_next_start()
    {
        using var server = CollectorAnsweringAfter(150);
        using var h = new ServicesHarness { Origin = server.BaseUrl.TrimEnd('/'), WithAds = false };
        // The two sessions are written to the folder before the boot, so that the services find
        // them as the leftovers of an earlier run.
        var earlier = AnalyticsOutbox.Open(h.Folder);
        earlier.Add("old-1", OldSession("old-1"));
        earlier.Add("old-2", OldSession("old-2"));
        // The start sends old-1; the game quits before its answer.
        var analytics = h.Boot().analyticsManager!;
        string current = analytics.GetSession().key!;

        h.World.Quit();

        // The two requests are the resend of old-1 and the post of the current session. Resends go
        // one at a time, so old-2 was not yet sent and must still be in the outbox. Keys are
        // sorted before comparing because the two posts may arrive in either order.
        Assert.Equal(new PendingWait(2, 2, AnalyticsManager.QUIT_WAIT), analytics.QuitWait);
        Assert.Equal(new[] { "old-1", current }.Order(StringComparer.Ordinal), KeysReceived(server).Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "old-2" }, AnalyticsOutbox.Open(h.Folder).Entries.Select(e => e.Key));

        h.Restart();
        var next = h.Boot().analyticsManager!;
        Eventually.WaitUntil(() =>
        {
            h.World.Step(0.02f);
            return next.Outbox!.Entries.Count == 0;
        }, "the last waiting session to be confirmed");
        // Each session reached the collector once.
        Assert.Equal(new[] { "old-1", "old-2", current }.Order(StringComparer.Ordinal), KeysReceived(server).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Without_a_collector_nothing_is_posted_nothing_is_logged_and_the_outbox_is_left_as_it_was()
    {
        using var h = new ServicesHarness { WithAds = false };
        // Sessions an earlier run, one with a collector, could not deliver.
        var path = Path.Combine(h.Folder, AnalyticsOutbox.FILE_NAME);
        File.WriteAllText(path, OldSession("old-1") + "\nnot a session\n");
        // The override is cleared after the harness is built and before the boot, so the services
        // start with no address to send to.
        RequestManager.OriginOverride = null;
        var services = h.Boot();
        var analytics = services.analyticsManager!;
        analytics.OnGameStarted(1);

        h.World.SetPaused(true);
        h.World.SetPaused(false);
        h.World.Quit();

        Assert.Equal(0, services.requestManager!.PendingCount);
        Assert.Null(analytics.Outbox);
        Assert.Null(analytics.QuitWait);
        // The file must stay the same to the last character, including the line that is not a
        // session. Without a collector the outbox is not even opened, so nothing is sorted out or
        // set aside.
        Assert.Equal(OldSession("old-1") + "\nnot a session\n", File.ReadAllText(path));
        Assert.False(File.Exists(Path.Combine(h.Folder, AnalyticsOutbox.SET_ASIDE_FILE_NAME)));
        Assert.Equal(0, h.CountLogs("[" + nameof(HatchLab.Engine.Net.HttpRequest) + "]") + h.CountLogs("[Analytics]") + h.CountLogs(RequestManager.LOG_TAG));
    }

    [Fact]
    public void An_origin_in_the_configuration_turns_sending_on()
    {
        using var server = new LocalHttpServer(c => LocalHttpServer.Respond(c, 200, "{}"));
        using var h = new ServicesHarness { WithAds = false };
        // With the override gone, the address can come only from the configuration, which is what
        // this test is about.
        RequestManager.OriginOverride = null;
        h.Config.RequestOrigin = server.BaseUrl;
        var analytics = h.Boot().analyticsManager!;
        string key = analytics.GetSession().key!;

        h.World.Quit();

        Assert.Equal(new[] { key }, KeysReceived(server));
        Assert.Empty(AnalyticsOutbox.Open(h.Folder).Entries);
    }
}
