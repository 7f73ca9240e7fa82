using HatchLab.Services.Analytics;

namespace HatchLab.Tests.Support;

internal static class AnalyticsCounts
{
    /// <summary>The open session's counter "custom_event_" + <paramref name="counter"/>; 0 when it never moved.</summary>
    public static int CustomEventCount(this AnalyticsManager analytics, int counter) =>
        analytics.GetSession().events.GetValueOrDefault("custom_event_" + counter);
}
