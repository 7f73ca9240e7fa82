using HatchLab.Engine;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.Analytics;

/// <summary>
/// Analytics: the document posted to the publisher (who is playing, which build and sample) with the open
/// session's event counters and its record of games. Posting it on pause and quit builds on this record.
/// </summary>
public class AnalyticsManager : BaseManager
{
    /// <summary>Custom counters run from 0 to this number; the save data's unlock setters use them.</summary>
    public const int CUSTOM_EVENT_MAX = 15;

    private bool _onStart;
    private readonly AppData _appData = new();
    private GameData? _gameD;
    private float _gamePlaytime;

    protected override void Start()
    {
        var requests = qvManager?.requestManager;
        if (requests is not null)
        {
            _appData.device_key = requests.GetDeviceKey();
            _appData.device_platform = requests.GetDevicePlatform();
            _appData.device_advertising_id = requests.GetDeviceAdvertisingId();
            _appData.game_key = requests.GetGameKey();
            _appData.game_ab_testing = requests.GetGameAbTesting();
        }
        _appData.sdk_version = QvConfig.VERSION;
        GetSession();
        _onStart = true;
    }

    public bool IsStarted => _onStart;

    public AppData GetAppData() => _appData;

    public SessionData GetSession() => _appData.session ??= new SessionData();

    public void AddEvent(string key, int amount)
    {
        var events = GetSession().events;
        events[key] = events.TryGetValue(key, out int count) ? count + amount : amount;
    }

    public void AddCustomEvent(int key, int amount)
    {
        if (key < 0 || key > CUSTOM_EVENT_MAX) return;
        AddEvent("custom_event_" + key, amount);
    }

    public void InterstitialShow() => AddEvent("interstitial_show", 1);
    public void InterstitialClick() => AddEvent("interstitial_click", 1);
    public void RewardedShow() => AddEvent("rewarded_show", 1);
    public void RewardedClick() => AddEvent("rewarded_click", 1);
    public void BannerShow() => AddEvent("banner_show", 1);
    public void BannerClick() => AddEvent("banner_click", 1);

    public void OnGameStarted(int level)
    {
        var session = GetSession();
        if (_gameD is not null) _gameD.playtime = PlaytimeOfGame();
        _gameD = new GameData { level = level };
        _gamePlaytime = Time.GameTime;
        session.games.Add(_gameD);
        session.nb_start++;
    }

    public void OnGameFinished(bool win, float score)
    {
        if (_gameD is null) return;
        var session = GetSession();
        _gameD.score = score;
        _gameD.playtime = PlaytimeOfGame();
        session.nb_start--;
        if (win)
        {
            _gameD.status = "WIN";
            session.nb_win++;
        }
        else
        {
            _gameD.status = "LOSE";
            session.nb_lose++;
        }
        _gameD = null;
    }

    private int PlaytimeOfGame() => (int)((Time.GameTime - _gamePlaytime) * 1000f);

    /// <summary>The posted document: the player, the build and the open session.</summary>
    public sealed class AppData
    {
        public string? device_key;
        public int device_platform;
        public string? device_advertising_id;
        public string? game_key;
        public string? game_ab_testing;
        public string? sdk_version;
        public SessionData? session;
    }

    /// <summary>One stretch of foreground play.</summary>
    public sealed class SessionData
    {
        public int nb_start;
        public int nb_win;
        public int nb_lose;
        public Dictionary<string, int> events = new(StringComparer.Ordinal);
        public List<GameData> games = new();
    }

    /// <summary>One attempt at a level.</summary>
    public sealed class GameData
    {
        public int level;
        public float score;
        public string? status;
        public int playtime;
    }
}
