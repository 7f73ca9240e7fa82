
/*
 * Checks on a booted analytics manager that the document carries the identity and version fields,
 * and that custom counters add up within their allowed numbers.
 */
namespace HatchLab.Tests.Services;

public class AnalyticsManagerTests
{
    [Fact]
    public void The_document_names_the_player_the_sample_and_the_services_version_once_started()
    {
        using var h = new ServicesHarness(developerBuild: false);
        var qv = h.Boot();
        var app = qv.analyticsManager!.GetAppData();

        Assert.True(qv.analyticsManager.IsStarted);
        Assert.Equal(qv.qvConfig!.deviceKey, app.device_key);
        Assert.Equal(2, app.device_platform);
        Assert.Equal("1-control", app.game_ab_testing);
        Assert.Equal("1.31.0", app.sdk_version);
        Assert.NotNull(app.session);
    }

    /// <summary>
    /// The valid numbers run from 0 to 15. The second argument is an amount that is added up:
    /// number 3 twice with 1 gives 2, number 15 once with 2 also gives 2. Numbers 16 and -1 leave
    /// no entry and throw nothing.
    /// </summary>
    [Fact]
    public void Custom_analytics_counters_accept_only_the_sixteen_known_numbers()
    {
        using var h = new ServicesHarness();
        var analytics = h.Boot().analyticsManager!;

        analytics.AddCustomEvent(3, 1);
        analytics.AddCustomEvent(3, 1);
        analytics.AddCustomEvent(0, 1);
        analytics.AddCustomEvent(15, 2);
        analytics.AddCustomEvent(16, 1);
        analytics.AddCustomEvent(-1, 1);

        Assert.Equal(new Dictionary<string, int> { ["custom_event_3"] = 2, ["custom_event_0"] = 1, ["custom_event_15"] = 2 },
            analytics.GetSession().events);
    }
}
