namespace HatchLab.Engine.Audio;

/// <summary>How a 3D source fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance: full gain inside the minimum distance, min/d beyond it, held from the maximum distance on.</summary>
    Logarithmic,

    /// <summary>Straight fall from full gain at the minimum distance to silence at the maximum distance.</summary>
    Linear,

    /// <summary>The source's own curve of gain over the fraction of the maximum distance.</summary>
    Custom,
}
