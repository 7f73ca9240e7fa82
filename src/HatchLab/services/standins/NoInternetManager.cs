using HatchLab.Engine;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.StandIns;

/// <summary>Shows its overlay while the network is unreachable; asked every frame by the home screen.</summary>
public class NoInternetManager : BaseManager
{
    /// <summary>Seconds of real time one answer of the system is trusted; asking it costs more than a frame should.</summary>
    public const float RECHECK_SECONDS = 1f;

    public GameObject? overlay;

    /// <summary>Whether the network is reachable; replaced in tests.</summary>
    public static Func<bool> isNetworkReachable = NetworkReachability.IsAvailable;

    private float _checkedAt = float.NegativeInfinity;
    private bool _reachable = true;

    protected override void Awake()
    {
        base.Awake();
        if (overlay.IsPresent()) overlay.SetActive(false);
    }

    public void CheckInternet()
    {
        float now = Time.RealTime;
        if (now - _checkedAt >= RECHECK_SECONDS)
        {
            _checkedAt = now;
            _reachable = isNetworkReachable();
        }
        if (overlay.IsPresent() && overlay.ActiveSelf == _reachable) overlay.SetActive(!_reachable);
    }
}
