using System.Runtime.InteropServices;

namespace HatchLab.Engine.Particles;

/// <summary>A value at a point of a particle's life (0 = born, 1 = dies).</summary>
public struct CurveKey : ILifeKey
{
    public float time;
    public float value;

    readonly float ILifeKey.Time => time;

    public CurveKey(float time, float value)
    {
        this.time = time;
        this.value = value;
    }
}

/// <summary>A multiplier over a particle's life, linear between keys and held beyond the ends; without keys it is 1.</summary>
public sealed class ParticleCurve
{
    public List<CurveKey> keys = new();

    public ParticleCurve() { }

    public ParticleCurve(params CurveKey[] keys) => this.keys = new List<CurveKey>(keys);

    public bool IsEmpty => (keys?.Count ?? 0) == 0;

    public float Evaluate(float t)
    {
        var keys = CollectionsMarshal.AsSpan(this.keys);
        if (keys.Length == 0) return 1f;
        var (lo, hi, f) = LifeKeys.Around(keys, t);
        return keys[lo].value + (keys[hi].value - keys[lo].value) * f;
    }
}
