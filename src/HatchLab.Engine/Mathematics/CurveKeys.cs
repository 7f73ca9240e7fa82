namespace HatchLab.Engine.Mathematics;

/// <summary>A key of a piecewise curve: a curve's value keys, a gradient's colour or alpha keys.</summary>
internal interface ITimedKey
{
    float Time { get; }
}

/// <summary>Finds where a point falls between the keys of a curve.</summary>
internal static class CurveKeys
{
    /// <summary>
    /// The nearest key at or before <paramref name="t"/>, the nearest at or after it, and how far <paramref name="t"/>
    /// lies from the first to the second (0 to 1). Keys may come from data in any order; beyond the first or last key
    /// both indices name that key, so its value is held. <paramref name="keys"/> must not be empty.
    /// </summary>
    public static (int Before, int After, float Blend) Around<T>(ReadOnlySpan<T> keys, float t) where T : struct, ITimedKey
    {
        int lo = -1, hi = -1;
        float loTime = float.NegativeInfinity, hiTime = float.PositiveInfinity;
        for (int i = 0; i < keys.Length; i++)
        {
            float kt = keys[i].Time;
            if (kt <= t && kt >= loTime) { lo = i; loTime = kt; }
            if (kt >= t && kt < hiTime) { hi = i; hiTime = kt; }
        }
        if (lo < 0) return (hi, hi, 0f);
        if (hi < 0 || hi == lo) return (lo, lo, 0f);
        float span = hiTime - loTime;
        return (lo, hi, span > 0 ? (t - loTime) / span : 0f);
    }
}
