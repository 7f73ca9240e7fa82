using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Audio;

/// <summary>The distance and direction rules that turn a source's place relative to the listener into gain and pan.</summary>
public static class SpatialAudio
{
    /// <summary>
    /// The curve a custom roll-off uses when the source names none: close sounds stay clear, the fall is steep at
    /// first and gentle towards the edge, silent at the maximum distance.
    /// </summary>
    public static readonly Curve DefaultCustomCurve = new(
        new(0f, 1f), new(0.1f, 0.85f), new(0.25f, 0.55f), new(0.5f, 0.25f), new(0.75f, 0.08f), new(1f, 0f));

    /// <summary>Gain from distance alone for a fully 3D source.</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance, Curve? curve)
    {
        if (!(distance > 0)) distance = 0;
        minDistance = MathF.Max(minDistance, 0f);
        maxDistance = MathF.Max(maxDistance, 1e-4f);
        switch (mode)
        {
            case AudioRolloffMode.Linear:
                if (distance <= minDistance) return 1f;
                if (distance >= maxDistance || maxDistance <= minDistance) return 0f;
                return 1f - (distance - minDistance) / (maxDistance - minDistance);
            case AudioRolloffMode.Custom:
                return Clamp((curve is { IsEmpty: false } ? curve : DefaultCustomCurve).Evaluate(distance / maxDistance));
            default:
                // Inverse distance needs a positive reference distance; a tiny one keeps the formula defined.
                float reference = MathF.Max(minDistance, 0.01f);
                float d = MathF.Min(distance, MathF.Max(maxDistance, reference));
                return d <= reference ? 1f : reference / d;
        }
    }

    /// <summary>Stereo pan of a sound at <paramref name="source"/>: −1 fully left of the listener, +1 fully right, 0 ahead, behind or on top.</summary>
    public static float Pan(Vector3 listener, Vector3 listenerRight, Vector3 source)
    {
        var offset = source - listener;
        float length = offset.Length();
        if (length < 1e-4f) return 0f;
        return Math.Clamp(Vector3.Dot(offset / length, listenerRight), -1f, 1f);
    }

    private static float Clamp(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
}
