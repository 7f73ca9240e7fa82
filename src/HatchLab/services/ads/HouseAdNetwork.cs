using System.Globalization;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.UI;

namespace HatchLab.Services.Ads;

/// <summary>What the ad network answers when it has started.</summary>
public sealed record AdSdkConfiguration(string CountryCode, bool ConsentDialogApplies);

/// <summary>The impression data of one paid advertisement.</summary>
public sealed record AdImpression(string AdUnitId, string Format, string NetworkName, string NetworkPlacement, string Placement, string CreativeId, double Revenue);

/// <summary>
/// The desktop's ad network: full-screen advertisements are the game's own house cards, clearly labelled
/// "Advertisement", with a countdown in real time; a rewarded card grants its reward when its countdown ends, and
/// closing it earlier grants nothing; the banner is a strip along the bottom of the window. It speaks like a
/// mediation SDK (load, ready, show, hide, click and revenue events, delivered on the main thread), and tests set how
/// it behaves: whether loads fill, whether displays fail, how long cards run.
/// </summary>
public sealed class HouseAdNetwork : Behaviour
{
    public const string NETWORK_NAME = "HatchLab House";
    public const string FORMAT_INTERSTITIAL = "INTER";
    public const string FORMAT_REWARDED = "REWARDED";
    public const string FORMAT_BANNER = "BANNER";

    // Behaviour settings (content sets the shipped values; tests change them).
    /// <summary>Real seconds an ad takes to load.</summary>
    public float loadSeconds = 0.5f;
    /// <summary>Real seconds before an interstitial card can be closed.</summary>
    public float interstitialSeconds = 5f;
    /// <summary>Real seconds a rewarded card runs before it grants its reward.</summary>
    public float rewardedSeconds = 10f;
    public bool interstitialFills = true;
    public bool rewardedFills = true;
    public bool interstitialDisplayFails;
    public bool rewardedDisplayFails;
    /// <summary>Revenue reported per impression; house cards earn nothing, so no revenue event unless set.</summary>
    public double revenuePerImpression;
    /// <summary>The answer to start-up: empty takes the system's region.</summary>
    public string countryCode = "";
    public bool consentDialogApplies = true;

    // The cards (scene references).
    public GameObject? interstitialCard;
    public Text? interstitialCountdown;
    public Button? interstitialClose;
    public Button? interstitialBody;
    public GameObject? rewardedCard;
    public Text? rewardedCountdown;
    public Image? rewardedProgress;
    public Button? rewardedClose;
    public Button? rewardedBody;
    public GameObject? bannerStrip;
    public Button? bannerBody;

    /// <summary>Turns a text key of the cards into the player's language; the key's English text when not set.</summary>
    [NonSerialized] public Func<string, string>? translate;

    public const string CLOSE_IN_KEY = "ADS_CLOSE_IN";
    public const string REWARD_IN_KEY = "ADS_REWARD_IN";
    public const string REWARD_EARNED_KEY = "ADS_REWARD_EARNED";

    public event Action<AdSdkConfiguration>? Initialized;
    public event Action? InterstitialLoaded, InterstitialLoadFailed, InterstitialDisplayed, InterstitialDisplayFailed, InterstitialClicked, InterstitialHidden;
    public event Action? RewardedLoaded, RewardedLoadFailed, RewardedDisplayed, RewardedDisplayFailed, RewardedClicked, RewardedHidden, RewardReceived;
    public event Action? BannerLoaded, BannerClicked;
    public event Action<AdImpression>? InterstitialRevenuePaid, RewardedRevenuePaid, BannerRevenuePaid;

    private enum Slot { Empty, Loading, Ready }

    private bool _initialising;
    private bool _initialised;
    private string _interstitialUnit = "", _rewardedUnit = "", _bannerUnit = "";
    private Slot _interstitial, _rewarded;
    private float _interstitialLoadLeft, _rewardedLoadLeft;
    private bool _interstitialShown, _rewardedShown;
    private float _cardLeft;
    private bool _rewardGranted;
    private bool _bannerCreated, _bannerVisible;
    private int _lastShownSecond = -1;

    public bool IsInitialised => _initialised;
    public bool IsInterstitialShowing => _interstitialShown;
    public bool IsRewardedShowing => _rewardedShown;
    public bool IsBannerShowing => _bannerVisible;
    /// <summary>Real seconds left on the card on screen.</summary>
    public float CardSecondsLeft => _cardLeft;

    protected override void Awake()
    {
        SetActive(interstitialCard, false);
        SetActive(rewardedCard, false);
        SetActive(bannerStrip, false);
        interstitialClose?.onClick.AddListener(CloseInterstitial);
        interstitialBody?.onClick.AddListener(() => { if (_interstitialShown) InterstitialClicked?.Invoke(); });
        rewardedClose?.onClick.AddListener(CloseRewarded);
        rewardedBody?.onClick.AddListener(() => { if (_rewardedShown) RewardedClicked?.Invoke(); });
        bannerBody?.onClick.AddListener(() => { if (_bannerVisible) BannerClicked?.Invoke(); });
    }

    /// <summary>Starts the network; <see cref="Initialized"/> follows on the next frame.</summary>
    public void Initialize(string sdkKey, string userId, bool verbose)
    {
        ArgumentException.ThrowIfNullOrEmpty(sdkKey);
        if (_initialised || _initialising) return;
        _initialising = true;
        if (verbose) Log.Info("[HouseAds] starting for user " + userId);
    }

    public void LoadInterstitial(string adUnitId)
    {
        _interstitialUnit = adUnitId;
        if (_interstitial != Slot.Empty || !_initialised) return;
        _interstitial = Slot.Loading;
        _interstitialLoadLeft = loadSeconds;
    }

    public void LoadRewarded(string adUnitId)
    {
        _rewardedUnit = adUnitId;
        if (_rewarded != Slot.Empty || !_initialised) return;
        _rewarded = Slot.Loading;
        _rewardedLoadLeft = loadSeconds;
    }

    public bool IsInterstitialReady(string adUnitId) => _interstitial == Slot.Ready && adUnitId == _interstitialUnit;

    public bool IsRewardedReady(string adUnitId) => _rewarded == Slot.Ready && adUnitId == _rewardedUnit;

    public void ShowInterstitial(string adUnitId)
    {
        if (!IsInterstitialReady(adUnitId) || interstitialDisplayFails || _interstitialShown || _rewardedShown)
        {
            if (_interstitial == Slot.Ready && interstitialDisplayFails) _interstitial = Slot.Empty;
            InterstitialDisplayFailed?.Invoke();
            return;
        }
        _interstitial = Slot.Empty;
        _interstitialShown = true;
        StartCard(interstitialSeconds);
        SetActive(interstitialCard, true);
        SetActive(interstitialClose?.GameObject, false);
        InterstitialDisplayed?.Invoke();
        PayRevenue(InterstitialRevenuePaid, adUnitId, FORMAT_INTERSTITIAL);
    }

    public void ShowRewarded(string adUnitId)
    {
        if (!IsRewardedReady(adUnitId) || rewardedDisplayFails || _interstitialShown || _rewardedShown)
        {
            if (_rewarded == Slot.Ready && rewardedDisplayFails) _rewarded = Slot.Empty;
            RewardedDisplayFailed?.Invoke();
            return;
        }
        _rewarded = Slot.Empty;
        _rewardedShown = true;
        _rewardGranted = false;
        StartCard(rewardedSeconds);
        SetActive(rewardedCard, true);
        RewardedDisplayed?.Invoke();
        PayRevenue(RewardedRevenuePaid, adUnitId, FORMAT_REWARDED);
    }

    /// <summary>The interstitial's close button: only once its countdown has run out.</summary>
    public void CloseInterstitial()
    {
        if (!_interstitialShown || _cardLeft > 0) return;
        _interstitialShown = false;
        SetActive(interstitialCard, false);
        InterstitialHidden?.Invoke();
    }

    /// <summary>The rewarded card's close button, at any time; before the countdown ends the reward is lost.</summary>
    public void CloseRewarded()
    {
        if (!_rewardedShown) return;
        _rewardedShown = false;
        SetActive(rewardedCard, false);
        RewardedHidden?.Invoke();
    }

    public void CreateBanner(string adUnitId)
    {
        _bannerUnit = adUnitId;
        if (_bannerCreated) return;
        _bannerCreated = true;
        BannerLoaded?.Invoke();
        PayRevenue(BannerRevenuePaid, adUnitId, FORMAT_BANNER);
    }

    public void ShowBanner()
    {
        if (!_bannerCreated) return;
        _bannerVisible = true;
        SetActive(bannerStrip, true);
    }

    public void HideBanner()
    {
        _bannerVisible = false;
        SetActive(bannerStrip, false);
    }

    /// <summary>The network's own test screen; the house network has none to show.</summary>
    public void ShowMediationDebugger() => Log.Info("[HouseAds] debugger: interstitial " + _interstitial + ", rewarded " + _rewarded + ", banner " + (_bannerVisible ? "shown" : "hidden"));

    protected override void Update()
    {
        if (_initialising)
        {
            _initialising = false;
            _initialised = true;
            var region = countryCode.Length > 0 ? countryCode : RegionCode();
            Initialized?.Invoke(new AdSdkConfiguration(region, consentDialogApplies));
        }
        float dt = Time.UnscaledDeltaTime;
        TickLoad(ref _interstitial, ref _interstitialLoadLeft, dt, interstitialFills, InterstitialLoaded, InterstitialLoadFailed);
        TickLoad(ref _rewarded, ref _rewardedLoadLeft, dt, rewardedFills, RewardedLoaded, RewardedLoadFailed);
        if (_interstitialShown || _rewardedShown) TickCard(dt);
    }

    private static void TickLoad(ref Slot slot, ref float left, float dt, bool fills, Action? loaded, Action? failed)
    {
        if (slot != Slot.Loading) return;
        left -= dt;
        if (left > 0) return;
        slot = fills ? Slot.Ready : Slot.Empty;
        (fills ? loaded : failed)?.Invoke();
    }

    private void StartCard(float seconds)
    {
        _cardLeft = Math.Max(0, seconds);
        _lastShownSecond = -1;
        ShowCountdown();
    }

    private void TickCard(float dt)
    {
        if (_cardLeft <= 0) return;
        _cardLeft = Math.Max(0, _cardLeft - dt);
        ShowCountdown();
        if (_cardLeft > 0) return;
        if (_interstitialShown) SetActive(interstitialClose?.GameObject, true);
        if (_rewardedShown && !_rewardGranted)
        {
            _rewardGranted = true;
            RewardReceived?.Invoke();
        }
    }

    // Texts change once a second, so the countdown allocates one string a second and none in between.
    private void ShowCountdown()
    {
        int seconds = (int)MathF.Ceiling(_cardLeft);
        if (_rewardedShown && rewardedProgress.IsPresent())
            rewardedProgress.fillAmount = rewardedSeconds > 0 ? 1 - _cardLeft / rewardedSeconds : 1;
        if (seconds == _lastShownSecond) return;
        _lastShownSecond = seconds;
        if (_interstitialShown && interstitialCountdown.IsPresent())
            interstitialCountdown.text = seconds > 0 ? Format(CLOSE_IN_KEY, "Close in {0}", seconds) : "";
        if (_rewardedShown && rewardedCountdown.IsPresent())
            rewardedCountdown.text = seconds > 0 ? Format(REWARD_IN_KEY, "Reward in {0} s", seconds) : Translated(REWARD_EARNED_KEY, "Reward earned!");
    }

    private string Translated(string key, string english)
    {
        var text = translate?.Invoke(key);
        return string.IsNullOrEmpty(text) || text == key ? english : text;
    }

    /// <summary>A translated pattern with the seconds in place of "{0}"; the English one when the translation has no "{0}".</summary>
    private string Format(string key, string english, int seconds)
    {
        var pattern = Translated(key, english);
        if (!pattern.Contains("{0}", StringComparison.Ordinal)) pattern = english;
        return pattern.Replace("{0}", seconds.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    private void PayRevenue(Action<AdImpression>? paid, string adUnitId, string format)
    {
        if (revenuePerImpression <= 0) return;
        paid?.Invoke(new AdImpression(adUnitId, format, NETWORK_NAME, "house", "", "house-card", revenuePerImpression));
    }

    private static string RegionCode()
    {
        try
        {
            return RegionInfo.CurrentRegion.TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go.IsPresent()) go.SetActive(active);
    }
}
