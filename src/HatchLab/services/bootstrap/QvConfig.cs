using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;

namespace HatchLab.Services.Bootstrap;

/// <summary>
/// Configuration of the whole publisher layer, one content asset ("Config/QvConfigData"). The field defaults are
/// those of a new asset; the shipped asset sets its own values.
/// </summary>
public sealed class QvConfig
{
    public const string VERSION = "1.31.0";

    /// <summary>Where the asset lives in the content folder.</summary>
    public const string ASSET_PATH = "Config/QvConfigData";

    /// <summary>The application's package identifier on the desktop.</summary>
    public const string APPLICATION_ID = "com.hatchlab.desktop";

    public string gameQvId = "";

    public bool Vibration;
    public bool VibrationDebugLog;
    public bool SoundEffect;
    public bool SoundMusic;

    public bool NotifAuthorizationAlert = true;
    public bool NotifAuthorizationBadge = true;
    public bool NotifAuthorizationSound = true;
    public List<Notification> NotificationsAuto = new();

    public int ABVersion = 1;
    public string ABForcedSample = "";
    public List<string> ABSamples = new();
    public bool ABDebugLog = true;

    public bool RateBoxShow;

    public bool BannerDisplayOnInit = true;
    public bool BannerDisplayOnInitEditor = true;
    public float InterstitialInterval = 20f;

    public QvLogCategories activeLogs = QvLogCategories.None;

    public string Name = "";
    public string SocialAppId = "";
    public string appleId = "";

    public bool MmpPrimary = true;
    public string MmpPrimaryAppToken = "";
    public bool MmpSecondary = true;

    public string AndroidInterstitial = "";
    public string AndroidRewarded = "";
    public string AndroidBanner = "";
    public string IosInterstitial = "";
    public string IosRewarded = "";
    public string IosBanner = "";

    public string AdNetworkAndroidAppId = "";
    public string AdNetworkIosAppId = "";

    public string BidderAndroidAppID = "";
    public string BidderAndroidInterstitial = "";
    public string BidderAndroidRewarded = "";
    public string BidderAndroidBanner = "";
    public string BidderIosAppID = "";
    public string BidderIosInterstitial = "";
    public string BidderIosRewarded = "";
    public string BidderIosBanner = "";

    /// <summary>This installation's identifier (see <see cref="DeviceIdentity"/>).</summary>
    public string deviceKey => DeviceIdentity.GetOrCreate();

    public string GetAndroidId() => APPLICATION_ID;

    public static void LogWarning(string message) => Log.Warning("[Fernwork][CONFIG]" + message);

    /// <summary>The shipped asset, read through the content library; the bootstrap itself gets its copy from the scene.</summary>
    public static QvConfig? Create() => Assets.Load<QvConfig>(ASSET_PATH);
}
