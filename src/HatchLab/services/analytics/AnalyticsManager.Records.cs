namespace HatchLab.Services.Analytics;

public partial class AnalyticsManager
{
    // The records of the analytics document. Their public fields are its members: the names and the order in which
    // they are declared are what the publisher's collector reads, so neither may change.

    /// <summary>The posted document: who is playing, on what, which build and sample, and the open session.</summary>
    public sealed class AppData
    {
        public string? device_key;
        public int device_platform;
        public string? device_advertising_id;
        public string? device_model;
        public string? device_os_version;
        public int device_memory_size;
        public int device_processor_count;
        public int device_processor_frequency;
        public string? device_processor_type;
        public string? game_key;
        public string? game_version;
        public string? game_ab_testing;
        public string? sdk_version;
        public SessionData? session;
    }

    /// <summary>One stretch of foreground play.</summary>
    public sealed class SessionData
    {
        public string? key;
        public bool is_first;
        public int nb_start;
        public int nb_win;
        public int nb_lose;
        public int playtime;
        public int time_load;
        public int time_no_ads;
        public int time_ads;
        public int fps;
        public int fps_no_ads;
        public int fps_ads;
        public string? app_tracking_status;
        public string? push_notif_status;
        public AttributionData? tenjin;
        public string? bundleID;
        public string? mmp;
        public string? mediation;
        public string? installerName;
        public Dictionary<string, int> events = new(StringComparer.Ordinal);
        public List<GameData> games = new();
        public List<string> inApps = new();
        public List<AdData> ads_interstitial = new();
        public List<AdData> ads_rewarded = new();
        public List<AdData> ads_banner = new();
    }

    /// <summary>One attempt at a level.</summary>
    public sealed class GameData
    {
        public int level;
        public float score;
        public string? status;
        public int playtime;
    }

    /// <summary>One paid advertisement impression.</summary>
    public sealed class AdData
    {
        public float revenue;
        public string? country_code;
        public string? network_name;
        public string? ad_unit_id;
        public string? network_placement;
        public string? placement;
        public string? creative_id;
    }

    /// <summary>What the attribution partners know about where the player came from.</summary>
    public sealed class AttributionData
    {
        public bool is_init;
        public string? advertising_id;
        public string? ad_network;
        public string? campaign_id;
        public string? campaign_name;
        public string? site_id;
        public string? referrer;
        public string? deferred_deeplink_url;
        public bool clicked_tenjin_link;
        public bool is_first_session;
    }
}
