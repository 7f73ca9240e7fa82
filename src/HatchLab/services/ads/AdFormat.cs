namespace HatchLab.Services.Ads;

/// <summary>The three advertisement formats.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
