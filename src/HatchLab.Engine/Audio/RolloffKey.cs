namespace HatchLab.Engine.Audio;

/// <summary>One point of a custom roll-off: the gain at <see cref="distance"/> × the source's maximum distance.</summary>
public struct RolloffKey
{
    /// <summary>Fraction of the maximum distance, 0 at the source, 1 at the maximum distance.</summary>
    public float distance;
    public float gain;

    public RolloffKey(float distance, float gain)
    {
        this.distance = distance;
        this.gain = gain;
    }
}
