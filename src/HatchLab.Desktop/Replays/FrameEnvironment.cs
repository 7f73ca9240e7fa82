using HatchLab.Services.Bootstrap;
using HatchLab.Services.StandIns;

namespace HatchLab.Desktop.Replays;

/// <summary>
/// What the game reads from the machine rather than the player: the wall clock and whether the network is up.
/// While a session is recorded or replayed, both are read once a frame, before the frame runs, and the game sees
/// those values for the whole frame, so a replay can hand it the very same ones.
/// </summary>
internal sealed class FrameEnvironment
{
    public long WallClockMs { get; private set; }
    public bool NetworkReachable { get; private set; }

    public FrameEnvironment(long startWallClockMs, bool networkReachable)
    {
        WallClockMs = startWallClockMs;
        NetworkReachable = networkReachable;
    }

    public static long SystemWallClockMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>The game's clock and reachability check now read this frame's values.</summary>
    public void Install()
    {
        ServiceClock.Use(() => DateTimeOffset.FromUnixTimeMilliseconds(WallClockMs));
        NoInternetManager.isNetworkReachable = () => NetworkReachable;
    }

    /// <summary>Gives the clock and the reachability check back to the machine.</summary>
    public static void Uninstall()
    {
        ServiceClock.UseSystemClock();
        NoInternetManager.isNetworkReachable = NetworkReachability.IsAvailable;
    }

    /// <summary>Reads the machine for the frame about to run.</summary>
    public void Sample()
    {
        WallClockMs = SystemWallClockMs();
        NetworkReachable = NetworkReachability.IsAvailable();
    }

    /// <summary>Takes a recorded frame's values.</summary>
    public void Set(long wallClockMs, bool networkReachable)
    {
        WallClockMs = wallClockMs;
        NetworkReachable = networkReachable;
    }
}
