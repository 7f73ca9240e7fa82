using HatchLab.Engine;

namespace HatchLab.Core;

/// <summary>Slow motion: drops the time scale, which then climbs back to 1 over real time.</summary>
public sealed class TimeManager : QvBehaviour
{
    public float slowDownFactor = 0.05f;
    public float slowDownLength = 2f;

    /// <summary>
    /// A full-screen advertisement holds the game at a standstill; the scale it saved comes back when it closes,
    /// and the climb goes on from there.
    /// </summary>
    private bool GameHeldByAd
    {
        get
        {
            var ads = qvManager.IsPresent() ? qvManager.adsManager : null;
            return ads.IsPresent() && ads.IsInterstitialOrRewardedVisible();
        }
    }

    protected override void Update()
    {
        if (GameHeldByAd) return;
        Time.TimeScale = Math.Clamp(Time.TimeScale + Time.UnscaledDeltaTime / slowDownLength, 0f, 1f);
    }

    public void DoSlowMotion()
    {
        if (GameHeldByAd) return;
        Time.TimeScale = slowDownFactor;
        // The physics step keeps this value afterwards; only the time scale recovers.
        // A factor of 0 would make the step 0, which would stall physics for good: keep the step then.
        float step = Time.TimeScale * Clock.DefaultFixedDeltaTime;
        if (step > 0f) Time.FixedDeltaTime = step;
    }
}
