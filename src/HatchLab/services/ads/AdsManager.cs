using HatchLab.Engine.Diagnostics;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.Ads;

/// <summary>
/// Advertising. For now only its start-up part that other services rely on: without ad units it stays inert,
/// otherwise it starts the attribution partners.
/// </summary>
public class AdsManager : BaseManager
{
    protected override void Awake()
    {
        base.Awake();
        var config = qvManager?.qvConfig;
        if (config is null || (config.AndroidInterstitial.Length == 0 && config.AndroidRewarded.Length == 0 && config.AndroidBanner.Length == 0))
        {
            QvConfig.LogWarning("[Ads] not init");
            return;
        }
        qvManager?.mmpManager?.Init();
    }

    /// <summary>The settings panel's privacy action: the consent screens.</summary>
    public void DisplayGDPR() => qvManager?.gdprManager?.Show();

    /// <summary>The ad-mediation SDK's debugging screen; the desktop has no mediation SDK, so the request is logged.</summary>
    public void ShowMediationDebugger() => Log.Info("[Ads] mediation debugger requested");

    /// <summary>
    /// An interstitial opportunity: <paramref name="action"/> runs at once when no advertisement shows, after it
    /// closes otherwise. No ad network is wired yet, so nothing ever shows.
    /// </summary>
    public bool ShowInterstitial(Action action, float delai, bool force)
    {
        action();
        return false;
    }

    public bool IsInterstitialOrRewardedVisible() => false;
}
