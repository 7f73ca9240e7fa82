using HatchLab.Desktop.Input;

namespace HatchLab.Desktop.Replays;

/// <summary>
/// One frame as the game received it from its host: the input after the script's keys were merged in, the time
/// step, whether the window was in the background, the drawing area's size, the wall clock and whether the network
/// was reachable. Replaying these frames in order rebuilds the session's state.
/// </summary>
internal struct ReplayFrame
{
    public InputFrame Input;
    public float DeltaSeconds;
    public bool InBackground;
    public int ScreenWidth;
    public int ScreenHeight;
    public long WallClockMs;
    public bool NetworkReachable;
    /// <summary>The run ended at this frame by its script's quit.</summary>
    public bool Quit;
}
