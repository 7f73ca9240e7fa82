using System.Text.Json;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Storage;
using HatchLab.Services.Ads;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.Requests;

namespace HatchLab.Services.Analytics;

/// <summary>
/// Analytics: one session per stretch of foreground play with its games, wins, losses, named counters, frame rates
/// and advertisement time, posted to the publisher's endpoint when the game pauses or quits. Every session is put in
/// the outbox before it is posted and leaves it once the collector answers, so none is lost to a failed post. Without
/// a collector to send to (no origin configured or given) nothing is posted and the outbox is left alone.
/// </summary>
public partial class AnalyticsManager : BaseManager
{
    public static bool SHOW_DEBUG = false;

    /// <summary>The first frames, whose duration counts as loading time.</summary>
    public const int TIME_LOAD_NB = 10;

    /// <summary>Custom counters run from 0 to this number; the save data's unlock setters use them.</summary>
    public const int CUSTOM_EVENT_MAX = 15;

    /// <summary>How long quitting waits for the last posts.</summary>
    public static readonly TimeSpan QUIT_WAIT = TimeSpan.FromSeconds(2);

    public const string MEDIATION = "APPLOVIN";

    private bool _onStart;
    private readonly AppData _appData = new();
    private GameData? _gameD;
    private float _gamePlaytime;
    private float _sessionPlaytime;
    private float _timeLoad;
    private int _timeNb;
    private float _fpsNoAdsTime;
    private int _fpsNoAdsNb;
    private float _fpsAdsTime;
    private int _fpsAdsNb;

    private AnalyticsOutbox? _outbox;
    private readonly Queue<AnalyticsOutbox.Entry> _resendQueue = new();

    public bool IsStarted => _onStart;

    /// <summary>The sessions waiting for the collector; null before the service starts, or when nothing is sent.</summary>
    public AnalyticsOutbox? Outbox => _outbox;

    /// <summary>What quitting waited for: the posts still on their way and how many were answered in time.</summary>
    public PendingWait? QuitWait { get; private set; }

    private RequestManager? Requests => qvManager.IsPresent() ? qvManager.requestManager : null;

    /// <summary>The request service, while it has a collector to send to.</summary>
    private RequestManager? Sender => RequestManager.IsSendingOn ? Requests : null;

    protected override void Start()
    {
        var requests = Requests;
        if (requests is not null)
        {
            _appData.device_key = requests.GetDeviceKey();
            _appData.device_platform = requests.GetDevicePlatform();
            _appData.device_advertising_id = requests.GetDeviceAdvertisingId();
            _appData.game_key = requests.GetGameKey();
            _appData.game_version = requests.GetGameVersion();
            _appData.game_ab_testing = requests.GetGameAbTesting();
        }
        var device = DeviceFacts.Current;
        _appData.device_model = device.Model;
        _appData.device_os_version = device.OsVersion;
        _appData.device_memory_size = device.MemoryMegabytes;
        _appData.device_processor_count = device.ProcessorCount;
        _appData.device_processor_frequency = device.ProcessorFrequencyMhz;
        _appData.device_processor_type = device.ProcessorType;
        _appData.sdk_version = QvConfig.VERSION;
        GetSession();
        _onStart = true;

        if (Sender is null) return;
        _outbox = AnalyticsOutbox.Open(Prefs.Store.Folder);
        foreach (var entry in _outbox.Entries) _resendQueue.Enqueue(entry);
        ResendNext();
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_timeNb < TIME_LOAD_NB)
        {
            _timeLoad += dt;
            _timeNb++;
            return;
        }
        var ads = qvManager.IsPresent() ? qvManager.adsManager : null;
        if (ads is not null && ads.IsInterstitialOrRewardedVisible())
        {
            _fpsAdsTime += dt;
            _fpsAdsNb++;
        }
        else
        {
            _fpsNoAdsTime += dt;
            _fpsNoAdsNb++;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_onStart) return;
        if (paused) SessionEnd();
        else GetSession();
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        if (!_onStart) return;
        SessionEnd();
        // No frame follows: wait briefly for the posts on their way (this session's, a resent one's), and whatever
        // the collector has not confirmed by then stays in the outbox.
        QuitWait = Sender?.CompletePending(QUIT_WAIT);
    }

    public AppData GetAppData() => _appData;

    /// <summary>The open session, opening one when there is none; the attribution record is refreshed on every call.</summary>
    public SessionData GetSession()
    {
        var session = _appData.session;
        if (session is null)
        {
            session = new SessionData
            {
                key = Guid.NewGuid().ToString("D"),
                bundleID = QvConfig.APPLICATION_ID,
                mmp = MmpName(),
                mediation = MEDIATION,
                // A desktop build is not installed by a store.
                installerName = "",
            };
            _sessionPlaytime = Time.GameTime;
            _appData.session = session;
        }
        session.tenjin = AttributionRecord();
        return session;
    }

    private string MmpName()
    {
        var config = qvManager.IsPresent() ? qvManager.qvConfig : null;
        if (config is null) return "";
        return config.MmpPrimary ? "ADJUST" : config.MmpSecondary ? "TENJIN" : "";
    }

    private AttributionData AttributionRecord()
    {
        var mmp = qvManager.IsPresent() ? qvManager.mmpManager : null;
        var record = _appData.session?.tenjin ?? new AttributionData();
        record.is_init = mmp.IsPresent() && mmp.IsInitialised;
        record.is_first_session = qvManager.IsPresent() && qvManager.IsFirstTimeAppLaunched();
        return record;
    }

    public void AddEvent(string key, int amount)
    {
        var events = GetSession().events;
        events[key] = events.TryGetValue(key, out int count) ? count + amount : amount;
        DebugSession();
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

    /// <summary>Records a paid impression in the open session's list for its format.</summary>
    public void AddAdRevenue(AdFormat format, AdData data)
    {
        var session = GetSession();
        var list = format switch
        {
            AdFormat.Interstitial => session.ads_interstitial,
            AdFormat.Rewarded => session.ads_rewarded,
            _ => session.ads_banner,
        };
        list.Add(data);
        DebugSession();
    }

    public void OnGameStarted(int level)
    {
        var session = GetSession();
        if (_gameD is not null) _gameD.playtime = PlaytimeOfGame();
        _gameD = new GameData { level = level };
        _gamePlaytime = Time.GameTime;
        session.games.Add(_gameD);
        session.nb_start++;
        DebugSession();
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
        DebugSession();
    }

    private int PlaytimeOfGame() => (int)((Time.GameTime - _gamePlaytime) * 1000f);

    /// <summary>Closes the open session: its totals are filled in, it goes to the outbox and is posted.</summary>
    public void SessionEnd()
    {
        var session = _appData.session;
        if (session is null) return;
        var requests = Requests;
        _appData.device_advertising_id = requests?.GetDeviceAdvertisingId() ?? _appData.device_advertising_id;
        session.is_first = qvManager.IsPresent() && qvManager.IsFirstTimeAppLaunched();
        session.playtime = (int)((Time.GameTime - _sessionPlaytime) * 1000f);
        session.time_load = (int)Math.Round(_timeLoad);
        session.time_ads = (int)Math.Round(_fpsAdsTime);
        session.time_no_ads = (int)Math.Round(_fpsNoAdsTime);
        session.fps = FramesPerSecond(_fpsAdsNb + _fpsNoAdsNb, _fpsAdsTime + _fpsNoAdsTime);
        session.fps_ads = FramesPerSecond(_fpsAdsNb, _fpsAdsTime);
        session.fps_no_ads = FramesPerSecond(_fpsNoAdsNb, _fpsNoAdsTime);
        session.app_tracking_status = "";
        session.push_notif_status = qvManager.IsPresent() && qvManager.pushNotificationManager.IsPresent()
            ? qvManager.pushNotificationManager.GetStatus()
            : "";
        if (session.games.Count > 0 && session.games[^1].playtime == 0)
            session.games[^1].playtime = PlaytimeOfGame();

        string json = GetAppJson();
        string key = session.key!;
        _appData.session = null;
        _gameD = null;
        Post(key, json);
    }

    /// <summary>Frames over seconds, rounded half to even; 0 without frames or time.</summary>
    public static int FramesPerSecond(int frames, float seconds) =>
        frames == 0 || !(seconds > 0) ? 0 : (int)Math.Round(frames / (double)seconds);

    private void Post(string key, string json)
    {
        var requests = Sender;
        if (requests is null) return;
        _outbox?.Add(key, json);
        requests.SendPost(GetUrlEmpty("session"), json, answer =>
        {
            if (answer is not null) _outbox?.Remove(key);
        });
    }

    /// <summary>
    /// Sends the sessions left by earlier runs one after another; the first failure ends the round, and so does
    /// quitting: a session sent then would reach the collector with no answer heard, and the next start would send it again.
    /// </summary>
    private void ResendNext()
    {
        var requests = Sender;
        if (_outbox is null || requests is null || isQuitting || !_resendQueue.TryDequeue(out var entry)) return;
        string key = entry.Key;
        requests.SendPost(GetUrlEmpty("session"), entry.Document, answer =>
        {
            if (answer is null)
            {
                _resendQueue.Clear();
                return;
            }
            _outbox.Remove(key);
            ResendNext();
        });
    }

    public string GetUrlEmpty(string action) => (Requests?.GetUrlEmpty("analytics/" + action)) ?? RequestManager.GetUrlEmptyStatic("analytics/" + action, false);

    public string GetAppJson() => JsonSerializer.Serialize(_appData, AnalyticsJson.Default.AppData);

    public string GetSessionJson() => JsonSerializer.Serialize(GetSession(), AnalyticsJson.Default.SessionData);

    private void DebugSession()
    {
        if (SHOW_DEBUG) Log.Info("DebugSession " + GetSessionJson());
    }
}
