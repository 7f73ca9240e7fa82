using HatchLab.Engine;

namespace HatchLab.Services;

/// <summary>Advertising pacing. Without an ad network no advertisement ever shows: every opportunity acts at once.</summary>
public class AdsManager : Behaviour
{
    /// <summary>Offers an interstitial; <paramref name="action"/> runs at once when none shows, after it closes otherwise.</summary>
    public bool ShowInterstitial(Action action, float delai, bool force)
    {
        action();
        return false;
    }

    public bool IsInterstitialOrRewardedVisible() => false;
}
