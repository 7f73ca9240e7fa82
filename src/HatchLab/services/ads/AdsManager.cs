using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.UI;
using HatchLab.Services.Analytics;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.Data;
using HatchLab.Services.Sound;

namespace HatchLab.Services.Ads;

/// <summary>
/// Advertising: paces interstitials between game steps, shows rewarded advertisements the player asks for and the
/// banner, freezes the game and pauses the music while a full-screen advertisement is up, runs the caller's action
/// when it closes (at once when none shows), counts what was watched and reports impressions, clicks and revenue.
/// </summary>
public class AdsManager : BaseManager
{
    public const string NOT_INIT = "[Ads] not init";
    public const string BANNER_PLACEMENT = "MY_BANNER_PLACEMENT";
    public const string AD_PLATFORM = "HatchLab House Ads";
    public const string REVENUE_EVENT = "custom_ad_impression_RR";

    /// <summary>Revenue below this is carried over, per format, network and country, until it adds up.</summary>
    public const double REVENUE_THRESHOLD = 0.0001;

    /// <summary>Game seconds before a failed load is tried again.</summary>
    public const float LOAD_RETRY_SECONDS = 2f;

    /// <summary>Degrees per second of game time the loader spins.</summary>
    public const float LOADER_SPEED = -270f;

    public Image? iInterstitial;
    public Image? iLoader;
    public Image? iBanner;

    /// <summary>The ad network (the desktop's house cards).</summary>
    public HouseAdNetwork? network;

    public bool rewardedVisible { get; private set; }
    public bool interstitialVisible { get; private set; }

    [NonSerialized] public Action<bool>? aRewarded;
    [NonSerialized] public Action? aInterstitial;

    private bool _finishRewarded;
    private float _delayInterstitial;
    private bool _isEnableRewarded, _isEnableInterstitial, _isEnableBanner;
    private bool _bannerHide = true;
    private bool _hasDataPrivacy;
    private bool _canDisplayInterstitial;

    /// <summary>How many interstitial opportunities the game offered since start, shown or not.</summary>
    [NonSerialized] public int interstitialOpportunities;
    private AdSdkConfiguration? _sdkConfiguration;
    private float _onDisplayTimeScale;
    private Dictionary<string, double> _tooSmallRevenuesRR = new(StringComparer.Ordinal);
    private bool _intervalValid = true;

    public float delayInterstitial
    {
        get => _delayInterstitial;
        // Read-only from outside: the pacing alone sets it.
        set { }
    }

    public bool HasDataPrivacy => _hasDataPrivacy;
    public bool IsBannerHidden => _bannerHide;
    public bool IsInitialised => _sdkConfiguration is not null;
    public IReadOnlyDictionary<string, double> PendingRevenues => _tooSmallRevenuesRR;

    private QvConfig? Config => qvManager.IsPresent() ? qvManager.qvConfig : null;
    private QvDataManager? Data => qvManager.IsPresent() ? qvManager.dataManager : null;
    private AnalyticsManager? Analytics => qvManager.IsPresent() ? qvManager.analyticsManager : null;
    private SoundManager? Sound => qvManager.IsPresent() ? qvManager.soundManager : null;

    protected override void Awake()
    {
        base.Awake();
        SetShown(iBanner, false);
        SetShown(iInterstitial, false);
        var config = Config;
        if (config is null || (config.AndroidInterstitial.Length == 0 && config.AndroidRewarded.Length == 0 && config.AndroidBanner.Length == 0))
        {
            QvConfig.LogWarning(NOT_INIT);
            return;
        }
        qvManager?.mmpManager?.Init();

        if (!AdSettings.IsValidSdkKey(config.AdSdkKey))
        {
            QvConfig.LogWarning("[Ads] the ad-mediation SDK key (AdSdkKey in " + QvConfig.ASSET_PATH + ") is "
                + (config.AdSdkKey.Length == 0 ? "empty" : "not letters, digits, '-' and '_'") + ": advertising stays off.");
            return;
        }
        _intervalValid = AdSettings.IsValidInterval(config.InterstitialInterval);
        if (!_intervalValid)
            QvConfig.LogWarning("[Ads] InterstitialInterval in " + QvConfig.ASSET_PATH + " must be a number of seconds, 0 or more: interstitials stay off.");
        if (network is null)
        {
            QvConfig.LogWarning("[Ads] no ad network is placed below the advertising service: advertising stays off.");
            return;
        }
        network.Initialized += OnSdkInitialized;
        network.translate = Translate;
        network.Initialize(config.AdSdkKey, config.deviceKey, (config.activeLogs & QvLogCategories.AdMediation) != 0);
    }

    private void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        _sdkConfiguration = configuration;
        if (configuration.ConsentDialogApplies) _hasDataPrivacy = true;
        InitConsent();
        InitAds();
    }

    private string Translate(string key) => qvManager.IsPresent() && qvManager!.i18nManager.IsPresent() ? qvManager.i18nManager!.GetString(key) : key;

    /// <summary>Tells the network what the player agreed to; the house cards are never personalised either way.</summary>
    private void InitConsent()
    {
        var consent = Data?.GetGdprAds() ?? true;
        if ((Config?.activeLogs & QvLogCategories.AdMediation) != 0) Log.Info("[Ads] consent: personalised ads " + (consent ? "yes" : "no"));
    }

    private void InitAds()
    {
        var config = Config!;
        _tooSmallRevenuesRR = Data?.GetRozUdurRevenue() ?? new Dictionary<string, double>(StringComparer.Ordinal);
        var net = network!;
        if (config.AndroidBanner.Length > 0)
        {
            _isEnableBanner = true;
            net.BannerLoaded += () => Analytics?.BannerShow();
            net.BannerClicked += () => Analytics?.BannerClick();
            net.BannerRevenuePaid += impression => OnRevenue(AdFormat.Banner, impression);
            net.CreateBanner(config.AndroidBanner);
            if (config.BannerDisplayOnInit) HideBanner(false);
        }
        if (config.AndroidInterstitial.Length > 0 && _intervalValid)
        {
            _isEnableInterstitial = true;
            _delayInterstitial = config.InterstitialInterval;
            net.InterstitialDisplayed += OnInterstitialDisplayed;
            net.InterstitialClicked += () => Analytics?.InterstitialClick();
            net.InterstitialRevenuePaid += impression => OnRevenue(AdFormat.Interstitial, impression);
            net.InterstitialHidden += OnInterstitialHidden;
            net.InterstitialLoadFailed += () => Schedule(LOAD_RETRY_SECONDS, LoadInterstitial);
            net.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
            LoadInterstitial();
        }
        if (config.AndroidRewarded.Length > 0)
        {
            _isEnableRewarded = true;
            net.RewardedDisplayed += OnRewardedDisplayed;
            net.RewardReceived += () => _finishRewarded = true;
            net.RewardedClicked += () => Analytics?.RewardedClick();
            net.RewardedRevenuePaid += impression => OnRevenue(AdFormat.Rewarded, impression);
            net.RewardedHidden += OnRewardedHidden;
            net.RewardedLoadFailed += () => Schedule(LOAD_RETRY_SECONDS, LoadRewardedAd);
            net.RewardedDisplayFailed += OnRewardedDisplayFailed;
            LoadRewardedAd();
        }
    }

    protected override void Update()
    {
        if (_delayInterstitial > 0) _delayInterstitial -= Time.UnscaledDeltaTime;
        if (iLoader.IsPresent() && iLoader.GameObject.ActiveInHierarchy)
            iLoader.Transform.Rotate(new System.Numerics.Vector3(0, 0, LOADER_SPEED * Time.DeltaTime));
    }

    // ---- interstitials ----

    public bool IsInterstitial(bool force) =>
        _canDisplayInterstitial
        && _isEnableInterstitial
        && (_delayInterstitial <= 0 || force)
        && !(qvManager.IsPresent() && qvManager.rateManager.IsPresent() && qvManager.rateManager.IsShow())
        && network is not null && network.IsInterstitialReady(GetInterstitialKey());

    /// <summary>
    /// An interstitial opportunity: <paramref name="action"/> runs at once when no advertisement shows, after it
    /// closes otherwise. The first opportunity of a run never shows one; it only arms the later ones.
    /// </summary>
    public bool ShowInterstitial(Action action, float delai, bool force)
    {
        ArgumentNullException.ThrowIfNull(action);
        interstitialOpportunities++;
        if (!IsInterstitial(force))
        {
            _canDisplayInterstitial = true;
            action();
            return false;
        }
        SetShown(iInterstitial, delai >= 0);
        Sound?.PauseMusic();
        aInterstitial = action;
        if (delai <= 0) network!.ShowInterstitial(GetInterstitialKey());
        else Schedule(delai, () => network!.ShowInterstitial(GetInterstitialKey()));
        return true;
    }

    private void OnInterstitialDisplayed()
    {
        interstitialVisible = true;
        FreezeGame();
        Analytics?.InterstitialShow();
        Data?.IncrementInterstitialsNb();
    }

    private void OnInterstitialHidden()
    {
        interstitialVisible = false;
        Time.TimeScale = _onDisplayTimeScale;
        OnInterstitialGone();
    }

    /// <summary>
    /// A card that cannot be shown must not strand the player: the music comes back and the step the player asked
    /// for goes on, as if no advertisement had been offered.
    /// </summary>
    private void OnInterstitialDisplayFailed() => OnInterstitialGone(resetInterval: false);

    private void OnInterstitialGone(bool resetInterval = true)
    {
        LoadInterstitial();
        Sound?.UnPauseMusic();
        SetShown(iInterstitial, false);
        RunPendingInterstitial();
        if (resetInterval) _delayInterstitial = Config?.InterstitialInterval ?? 0;
    }

    private void RunPendingInterstitial()
    {
        var action = aInterstitial;
        aInterstitial = null;
        action?.Invoke();
    }

    public void LoadInterstitial()
    {
        if (_isEnableInterstitial) network?.LoadInterstitial(GetInterstitialKey());
    }

    public float GetInterstitialDelay() => Config?.InterstitialInterval ?? 0;

    // ---- rewarded ----

    public bool IsRewardBasedVideo() => _isEnableRewarded && network is not null && network.IsRewardedReady(GetRewardedKey());

    public bool ShowRewarded(Action<bool> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        aRewarded = action;
        if (!IsRewardBasedVideo())
        {
            aRewarded = null;
            action(false);
            return false;
        }
        Sound?.PauseMusic();
        _finishRewarded = false;
        network!.ShowRewarded(GetRewardedKey());
        return true;
    }

    private void OnRewardedDisplayed()
    {
        rewardedVisible = true;
        FreezeGame();
        Analytics?.RewardedShow();
        Data?.IncrementRewardedsNb();
    }

    private void OnRewardedHidden()
    {
        rewardedVisible = false;
        Time.TimeScale = _onDisplayTimeScale;
        OnRewardedGone(_finishRewarded);
    }

    /// <summary>As for interstitials: the music comes back and the caller hears that nothing was earned.</summary>
    private void OnRewardedDisplayFailed() => OnRewardedGone(false);

    private void OnRewardedGone(bool earned)
    {
        LoadRewardedAd();
        Sound?.UnPauseMusic();
        var action = aRewarded;
        aRewarded = null;
        action?.Invoke(earned);
    }

    public void LoadRewardedAd()
    {
        if (_isEnableRewarded) network?.LoadRewarded(GetRewardedKey());
    }

    public bool IsInterstitialOrRewardedVisible() => rewardedVisible || interstitialVisible;

    /// <summary>The game stops under a full-screen advertisement; its time scale comes back when the card closes.</summary>
    private void FreezeGame()
    {
        _onDisplayTimeScale = Time.TimeScale;
        Time.TimeScale = 0;
    }

    // ---- banner ----

    public void HideBanner(bool hide)
    {
        if (!_isEnableBanner)
        {
            QvConfig.LogWarning(NOT_INIT);
            return;
        }
        _bannerHide = hide;
        if (hide) network?.HideBanner();
        else network?.ShowBanner();
        SetShown(iBanner, !hide);
    }

    // ---- privacy ----

    /// <summary>
    /// The settings panel's privacy action: the consent panel where a consent dialog applies, otherwise the privacy
    /// page. The banner steps aside while the panel is up.
    /// </summary>
    public void DisplayGDPR()
    {
        if (!_hasDataPrivacy)
        {
            var url = Config?.DataPrivacyUrl ?? "";
            if (!PrivacyPage.Open(url) && qvManager.IsPresent() && qvManager.gdprManager.IsPresent())
                qvManager.gdprManager.ShowPolicyAddress(url);
            return;
        }
        bool hiddenHere = false;
        if (_isEnableBanner && !_bannerHide)
        {
            HideBanner(true);
            hiddenHere = true;
        }
        var gdpr = qvManager.IsPresent() ? qvManager.gdprManager : null;
        void OnClose()
        {
            InitConsent();
            if (!hiddenHere) return;
            HideBanner(true);
            HideBanner(false);
        }
        if (gdpr.IsPresent()) gdpr.Show(OnClose);
        else OnClose();
    }

    public string GetAppTrackingStatus() => "";

    public string GetInterstitialKey() => Config?.AndroidInterstitial ?? "";
    public string GetRewardedKey() => Config?.AndroidRewarded ?? "";
    public string GetBannerKey() => Config?.AndroidBanner ?? "";

    /// <summary>The ad network's debugging screen, opened by a double click on the settings' version line.</summary>
    public void ShowMediationDebugger()
    {
        if (network is not null) network.ShowMediationDebugger();
        else Log.Info("[Ads] mediation debugger requested");
    }

    // ---- revenue ----

    private void OnRevenue(AdFormat format, AdImpression impression)
    {
        string country = _sdkConfiguration?.CountryCode ?? "";
        Analytics?.AddAdRevenue(format, new AnalyticsManager.AdData
        {
            revenue = (float)impression.Revenue,
            country_code = country,
            network_name = impression.NetworkName,
            ad_unit_id = impression.AdUnitId,
            network_placement = impression.NetworkPlacement,
            placement = impression.Placement,
            creative_id = impression.CreativeId,
        });
        AddRevenue(impression.Format, impression.NetworkName, country, impression.AdUnitId, impression.Revenue);
    }

    /// <summary>
    /// Small revenues are summed per format, network and country until they reach the reporting threshold; the
    /// running sums are saved, so amounts too small to report survive restarts.
    /// </summary>
    public void AddRevenue(string adFormat, string networkName, string countryCode, string adUnitId, double revenue)
    {
        string key = adFormat + networkName + countryCode;
        double value = revenue + (_tooSmallRevenuesRR.TryGetValue(key, out double stored) ? stored : 0);
        if (value >= REVENUE_THRESHOLD)
        {
            _tooSmallRevenuesRR.Remove(key);
            AnalyticsSdk.LogEvent(REVENUE_EVENT,
                new("ad_platform", AD_PLATFORM),
                new("ad_source", networkName),
                new("ad_unit_name", adUnitId),
                new("ad_format", adFormat),
                new("value", value),
                new("currency", "USD"));
        }
        else
        {
            _tooSmallRevenuesRR[key] = value;
        }
        Data?.SetRozUdurRevenue(_tooSmallRevenuesRR);
    }

    private static void SetShown(Image? image, bool shown)
    {
        if (image.IsPresent()) image.GameObject.SetActive(shown);
    }
}
