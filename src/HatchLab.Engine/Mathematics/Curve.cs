using System.Runtime.InteropServices;

namespace HatchLab.Engine.Mathematics;

/// <summary>One point of a <see cref="Curve"/>: the value at a time (a point of life, a stick length, a fraction of a distance).</summary>
public struct CurveKey : ITimedKey
{
    public float time;
    public float value;

    readonly float ITimedKey.Time => time;

    public CurveKey(float time, float value)
    {
        this.time = time;
        this.value = value;
    }
}

/// <summary>
/// A piecewise-linear curve: straight lines between keys, the first and last values held beyond the ends, and 1
/// everywhere without keys. Keys may come in any order. Particle sizes over life, the worker's speed over the stick
/// length and custom sound roll-offs are all curves.
/// </summary>
public sealed class Curve
{
    public List<CurveKey> keys = new();

    public Curve() { }

    public Curve(params CurveKey[] keys) => this.keys = new List<CurveKey>(keys);

    public bool IsEmpty => (keys?.Count ?? 0) == 0;

    public float Evaluate(float t)
    {
        var span = CollectionsMarshal.AsSpan(keys);
        if (span.Length == 0) return 1f;
        var (lo, hi, f) = CurveKeys.Around(span, t);
        return span[lo].value + (span[hi].value - span[lo].value) * f;
    }
}
