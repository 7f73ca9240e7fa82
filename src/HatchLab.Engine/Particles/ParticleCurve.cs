using System.Runtime.InteropServices;

namespace HatchLab.Engine.Particles;

/// <summary>A value at a point of a particle's life (0 = born, 1 = dies).</summary>
public struct CurveKey
{
    public float time;
    public float value;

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
        int lo = -1, hi = -1;
        float loTime = float.NegativeInfinity, hiTime = float.PositiveInfinity;
        for (int i = 0; i < keys.Length; i++)
        {
            float kt = keys[i].time;
            if (kt <= t && kt >= loTime) { lo = i; loTime = kt; }
            if (kt >= t && kt < hiTime) { hi = i; hiTime = kt; }
        }
        if (lo < 0) return keys[hi].value;
        if (hi < 0 || hi == lo) return keys[lo].value;
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        float span = b.time - a.time;
        return span > 0 ? a.value + (b.value - a.value) * (t - a.time) / span : a.value;
    }
}
