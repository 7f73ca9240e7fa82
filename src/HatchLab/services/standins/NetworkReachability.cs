using System.Net.NetworkInformation;

namespace HatchLab.Services.StandIns;

/// <summary>
/// Whether any network is up, kept current by the system's change notices: asking the system reads every interface
/// and makes tens of kilobytes of garbage each time, and the home screen asks every frame.
/// </summary>
public static class NetworkReachability
{
    private static volatile bool _available = true;
    private static int _started;
    private static volatile bool _notified;

    /// <summary>The last answer; the first call asks the system and starts listening for changes.</summary>
    public static bool IsAvailable()
    {
        if (Interlocked.Exchange(ref _started, 1) == 0) Start();
        // Where the system sends no notices (none of the desktops), it is asked each time.
        return _notified ? _available : NetworkInterface.GetIsNetworkAvailable();
    }

    private static void Start()
    {
        _available = NetworkInterface.GetIsNetworkAvailable();
        try
        {
            NetworkChange.NetworkAvailabilityChanged += (_, e) => _available = e.IsAvailable;
            _notified = true;
        }
        catch (PlatformNotSupportedException)
        {
            _notified = false;
        }
    }
}
