using HatchLab.Engine;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.StandIns;

/// <summary>Shows its overlay while the network is unreachable; asked every frame by the home screen.</summary>
public class NoInternetManager : BaseManager
{
    public GameObject? overlay;

    /// <summary>Whether the network is reachable (the system's change notices keep it current); replaced in tests.</summary>
    public static Func<bool> isNetworkReachable = NetworkReachability.IsAvailable;

    protected override void Awake()
    {
        base.Awake();
        if (overlay.IsPresent()) overlay.SetActive(false);
    }

    public void CheckInternet()
    {
        bool reachable = isNetworkReachable();
        if (overlay.IsPresent() && overlay.ActiveSelf == reachable) overlay.SetActive(!reachable);
    }
}
