/*
 * Two ordered name lists for checking a posted analytics document: AppMembers for the outer
 * object, SessionMembers for the object held under its last member, "session".
 */
namespace HatchLab.Tests.Support;

/// <summary>The members of the posted analytics document, in the order the collector reads them.</summary>
internal static class AnalyticsDocumentShape
{
    /// <summary>
    /// Order counts here, so a member added to the document needs its name at the matching
    /// position.
    /// </summary>
    public static readonly string[] AppMembers =
    {
        "device_key", "device_platform", "device_advertising_id", "device_model", "device_os_version", "device_memory_size",
        "device_processor_count", "device_processor_frequency", "device_processor_type", "game_key", "game_version",
        "game_ab_testing", "sdk_version", "session",
    };

    public static readonly string[] SessionMembers =
    {
        "key", "is_first", "nb_start", "nb_win", "nb_lose", "playtime", "time_load", "time_no_ads", "time_ads", "fps",
        "fps_no_ads", "fps_ads", "app_tracking_status", "push_notif_status", "tenjin", "bundleID", "mmp", "mediation",
        "installerName", "events", "games", "inApps", "ads_interstitial", "ads_rewarded", "ads_banner",
    };
}
