using HatchLab.Services.Bootstrap;
using HatchLab.Services.StandIns;

namespace HatchLab.Tests.Services;

public class StandInServicesTests
{
    [Theory]
    [InlineData(true, true, new[] { "primary", "secondary" })]
    [InlineData(false, true, new[] { "secondary" })]
    [InlineData(false, false, new string[0])]
    public void Attribution_starts_the_enabled_partners_in_order_then_tells_its_listeners(bool primary, bool secondary, string[] partners)
    {
        // Advertising would start attribution during Boot; without it, the test can subscribe
        // first and call Init itself.
        using var h = new ServicesHarness { WithAds = false };
        h.Config.MmpPrimary = primary;
        h.Config.MmpSecondary = secondary;
        var mmp = h.Boot().mmpManager!;
        var heard = new List<string>();
        // The handler copies the log as it stands when the event fires, so a partner initialised
        // after the listeners were told would be missing from the copy.
        mmp.OnMmpsInit += () => heard.Add(string.Join(",", h.Logs.Lines.Where(l => l.StartsWith("[Mmp]", StringComparison.Ordinal))));

        mmp.Init();
        mmp.SendEvent("test_event");

        Assert.Equal(partners, mmp.Partners.Select(p => p.Name));
        // Each partner is activated and initialised before the next begins. With none enabled the
        // text is empty, yet the listener must still be called once.
        var started = string.Join(",", partners.SelectMany(p => new[] { $"[Mmp] {p} : activated", $"[Mmp] {p} : initialised" }));
        Assert.Equal(new[] { started }, heard);
        Assert.Equal(partners.Select(p => $"[Mmp] {p} : event test_event"), h.Logs.Lines.Where(l => l.Contains("test_event")));
    }

    [Fact]
    public void Advertising_with_ad_units_starts_attribution_when_it_wakes()
    {
        using var h = new ServicesHarness();
        h.Config.AndroidBanner = "banner-unit";
        h.Boot();

        // Nothing here calls Init, so this single line shows that advertising started attribution,
        // and did so only once.
        Assert.Equal(1, h.CountLogs("[Mmp] primary : initialised"));
        Assert.Equal(0, h.CountLogs("[Ads] not init"));
    }

    [Fact]
    public void The_twentieth_launch_reaches_the_partners_through_advertising_start_up()
    {
        using var h = new ServicesHarness();
        h.Config.AndroidInterstitial = "interstitial-unit";
        // The stored count is 19, so this boot is launch 20 and the event name carries that
        // number.
        HatchLab.Engine.Storage.Prefs.SetInt(QvManager.PLAYER_LAUNCH_COUNT, 19);

        h.Boot();

        Assert.Equal(1, h.CountLogs("[Mmp] primary : event 20_game_launch"));
    }

    [Fact]
    public void The_no_internet_overlay_follows_what_the_system_reports_at_each_check()
    {
        using var h = new ServicesHarness();
        var reachable = false;
        // The hook is static and outlives the test, so the finally block puts the earlier one back
        // even when an assertion fails.
        var previous = NoInternetManager.isNetworkReachable;
        NoInternetManager.isNetworkReachable = () => reachable;
        try
        {
            var service = h.Boot().noInternetManager!;
            var overlay = service.overlay!;
            // The hook already answers false, but the overlay stays hidden until a check is made.
            Assert.False(overlay.ActiveSelf);

            // Within one frame and across frames alike, each check shows the system's latest answer.
            foreach (var (up, frames) in new[] { (false, 0), (true, 0), (false, 1), (false, 0), (true, 1) })
            {
                reachable = up;
                // Zero frames changes the answer within the same frame, which an answer cached per
                // frame would fail.
                for (int i = 0; i < frames; i++) h.World.Step(0.02f);
                service.CheckInternet();
                Assert.Equal(!up, overlay.ActiveSelf);
            }
        }
        finally
        {
            NoInternetManager.isNetworkReachable = previous;
        }
    }

    [Fact]
    public void Asking_whether_the_network_is_up_again_makes_no_garbage()
    {
        // The home screen asks once a second; the system's own answer costs tens of kilobytes a call.
        NetworkReachability.IsAvailable();
        // The call above stays outside the measurement, so one-time set-up is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) NetworkReachability.IsAvailable();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Push_notifications_report_an_empty_status_and_the_social_bridge_waits_for_an_app_id()
    {
        using var h = new ServicesHarness();
        var qv = h.Boot();

        Assert.Equal("", qv.pushNotificationManager!.GetStatus());
        Assert.False(qv.socialManager!.IsStarted);

        h.Restart();
        // The id is set between the restart and the second boot, so the bridge finds it on
        // starting.
        h.Config.SocialAppId = "social-app";
        Assert.True(h.Boot().socialManager!.IsStarted);
    }
}
