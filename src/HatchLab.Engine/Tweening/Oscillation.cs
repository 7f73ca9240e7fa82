namespace HatchLab.Engine.Tweening;

/// <summary>The swing of a punch: out to the full punch, back past the start, and settling to rest at the end.</summary>
internal static class Oscillation
{
    /// <summary>
    /// Fraction of the punch applied at progress <paramref name="t"/>: <paramref name="vibrato"/> + 1 half-swings, the
    /// first reaching exactly 1; later swings shrink linearly to 0 at t = 1. Swings to the far side of the start are
    /// scaled by <paramref name="elasticity"/> (0 = never past the start, 1 = as far as the other side).
    /// </summary>
    public static float Punch(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        int halfSwings = Math.Max(1, vibrato) + 1;
        float wave = MathF.Sin(halfSwings * MathF.PI * t);
        float firstEnd = 1f / halfSwings;
        float envelope = t <= firstEnd ? 1f : (1f - t) / (1f - firstEnd);
        if (wave < 0f) wave *= elasticity;
        return wave * envelope;
    }
}
