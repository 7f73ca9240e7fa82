namespace HatchLab.Engine;

/// <summary>
/// The player's display choices that the host carries out: the game's settings write them, the host reads them every
/// frame and writes <see cref="Fullscreen"/> back when the player switches with a key. One per process, like the window.
/// </summary>
public static class DisplayOptions
{
    /// <summary>The frame cap choices the settings offer, in their order; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    /// <summary>A borderless window over the whole screen.</summary>
    public static bool Fullscreen { get; set; }

    /// <summary>
    /// Frames a second at most: 30, 60 or 120, 0 for no cap; <see cref="FollowDisplay"/> (the default) paces frames
    /// at the display's refresh rate, 60 when the display does not say.
    /// </summary>
    public static int FrameCap { get; set; } = FollowDisplay;

    public const int FollowDisplay = -1;
}
