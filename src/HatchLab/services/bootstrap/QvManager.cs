using System.Globalization;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Storage;
using HatchLab.Services.ABTesting;
using HatchLab.Services.Ads;
using HatchLab.Services.Analytics;
using HatchLab.Services.Attribution;
using HatchLab.Services.Data;
using HatchLab.Services.I18n;
using HatchLab.Services.Requests;
using HatchLab.Services.Settings;
using HatchLab.Services.Sound;
using HatchLab.Services.StandIns;
using HatchLab.Services.Vibration;

namespace HatchLab.Services.Bootstrap;

/// <summary>
/// The publisher layer's bootstrap: the single instance that survives scene loads, finds its child services once,
/// counts launches and games, hangs the launch and retention attribution events on the partners' start-up, and
/// forwards the game's start and finish to analytics.
/// </summary>
public class QvManager : BaseManager
{
    public static QvManager? instance;

    public const string VERSION = "0.1.0";
    public const string PLAYER_LAUNCH_COUNT = "Qv_PLAYER_LAUNCH_COUNT";
    public const string PLAYER_GAME_COUNT = "Qv_PLAYER_GAME_COUNT";
    public const string PLAYER_FIRST_DAY = "Qv_PLAYER_FIRST_DAY";
    public const string PLAYER_RETENTION_D = "Qv_PLAYER_RETENTION_D";

    public const string NO_DATE = "NoDate";

    /// <summary>The launch whose attribution event marks an engaged player.</summary>
    public const int LAUNCH_EVENT_COUNT = 20;

    public QvConfig? qvConfig;

    public bool HasGameStarted { get; private set; }

    public QvDataManager? dataManager { get; private set; }
    public ABTestingManager? abTestingManager { get; private set; }
    public AdsManager? adsManager { get; private set; }
    public AnalyticsManager? analyticsManager { get; private set; }
    public SocialManager? socialManager { get; private set; }
    public GdprManager? gdprManager { get; private set; }
    public I18nManager? i18nManager { get; private set; }
    public MmpManager? mmpManager { get; private set; }
    public NoInternetManager? noInternetManager { get; private set; }
    public PushNotificationManager? pushNotificationManager { get; private set; }
    public RateManager? rateManager { get; private set; }
    public RequestManager? requestManager { get; private set; }
    public SettingManager? settingManager { get; private set; }
    public SoundManager? soundManager { get; private set; }
    public VibrationManager? vibrationManager { get; private set; }

    protected override void Awake()
    {
        if (instance.IsPresent() && instance != this)
        {
            // At once, so that the copy's child services never wake and overwrite the first copy's state.
            World.Current.DestroyImmediate(GameObject);
            return;
        }
        instance = this;
        base.Awake();
        DontDestroyOnLoad(GameObject);

        FindServices();

        Prefs.SetInt(PLAYER_LAUNCH_COUNT, GetPlayerLaunchCount() + 1);

        var mmp = mmpManager;
        if (GetPlayerLaunchCount() == LAUNCH_EVENT_COUNT && mmp.IsPresent())
            mmp.OnMmpsInit += () => mmp.SendEvent(LAUNCH_EVENT_COUNT + "_game_launch");

        if (!IsTodayEventSent(1) && IsPlayerRetentionDay(1))
        {
            if (mmp.IsPresent())
                mmp.OnMmpsInit += () => mmp.SendEvent("retention_d" + 1);
            // Marked at once, before the partners start: the event is scheduled once even if they never do.
            Prefs.SetInt(PLAYER_RETENTION_D + 1, 1);
        }

        if (!LaunchFlags.DeveloperBuild && qvConfig is not null)
        {
            qvConfig.activeLogs = QvLogCategories.None;
            qvConfig.ABDebugLog = false;
        }

        Log.Info("[Fernwork] QvManager : Initialize !");
    }

    private void FindServices()
    {
        dataManager = FindService<QvDataManager>();
        abTestingManager = FindService<ABTestingManager>();
        adsManager = FindService<AdsManager>();
        analyticsManager = FindService<AnalyticsManager>();
        socialManager = FindService<SocialManager>();
        gdprManager = FindService<GdprManager>();
        i18nManager = FindService<I18nManager>();
        mmpManager = FindService<MmpManager>();
        noInternetManager = FindService<NoInternetManager>();
        pushNotificationManager = FindService<PushNotificationManager>();
        rateManager = FindService<RateManager>();
        requestManager = FindService<RequestManager>();
        settingManager = FindService<SettingManager>(includeInactive: true);
        soundManager = FindService<SoundManager>();
        vibrationManager = FindService<VibrationManager>();
    }

    /// <summary>
    /// The first service of a kind on this object or below it. The children are not awake yet while the bootstrap
    /// wakes, so "active" is read from each object's own flag up to this object rather than from the hierarchy.
    /// </summary>
    private T? FindService<T>(bool includeInactive = false) where T : Component
    {
        foreach (var service in GameObject.GetComponentsInChildren<T>(includeInactive: true))
        {
            if (includeInactive || IsActiveBelowThis(service.GameObject)) return service;
        }
        return null;
    }

    private bool IsActiveBelowThis(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf) return false;
            if (t == Transform) return true;
        }
        return true;
    }

    public void OnGameStarted(int level)
    {
        if (HasGameStarted) return;
        HasGameStarted = true;
        analyticsManager?.OnGameStarted(level);
        Prefs.SetInt(PLAYER_GAME_COUNT, Prefs.GetInt(PLAYER_GAME_COUNT, 0) + 1);
    }

    public void OnGameFinished(bool levelComplete, float score)
    {
        if (!HasGameStarted) return;
        HasGameStarted = false;
        analyticsManager?.OnGameFinished(levelComplete, score);
        dataManager?.IncrementLevelPlayed();
    }

    public bool IsFirstTimeAppLaunched() => GetPlayerLaunchCount() == 1;

    public int GetPlayerLaunchCount() => Prefs.GetInt(PLAYER_LAUNCH_COUNT, 0);

    public int GetPlayerGameCount() => Prefs.GetInt(PLAYER_GAME_COUNT, 0);

    public string GetPlayerFirstDay()
    {
        var firstDay = Prefs.GetString(PLAYER_FIRST_DAY, NO_DATE);
        if (firstDay != NO_DATE) return firstDay;
        firstDay = ShortDate(ServiceClock.UtcToday);
        Prefs.SetString(PLAYER_FIRST_DAY, firstDay);
        return firstDay;
    }

    public bool IsPlayerRetentionDay(int day)
    {
        // The stored text is always ours, but the save file is a plain file on the desktop: a day that no longer
        // parses counts as no retention day rather than aborting the bootstrap half-way.
        if (!DateTime.TryParseExact(GetPlayerFirstDay(), ShortDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var first))
            return false;
        return ShortDate(first.AddDays(day)) == ShortDate(ServiceClock.UtcToday);
    }

    public bool IsTodayEventSent(int day) => Prefs.GetInt(PLAYER_RETENTION_D + day, 0) == 1;

    // Invariant culture, so the text reads back the same whatever the player's regional settings.
    private const string ShortDateFormat = "MM/dd/yyyy";

    private static string ShortDate(DateTime date) => date.ToString(ShortDateFormat, CultureInfo.InvariantCulture);
}
