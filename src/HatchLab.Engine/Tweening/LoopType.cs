namespace HatchLab.Engine.Tweening;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start values and plays again.</summary>
    Restart,

    /// <summary>Plays forward, then backward, alternately.</summary>
    Yoyo,

    /// <summary>
    /// Each round continues from where the last ended, adding the same change again (moves, scales, colours and
    /// values; rotations, jumps, punches and shakes restart instead).
    /// </summary>
    Incremental,
}
