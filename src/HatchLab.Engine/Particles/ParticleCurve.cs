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

    public bool IsEmpty => keys.Count == 0;

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 1f;
        int lo = -1, hi = -1;
        for (int i = 0; i < keys.Count; i++)
        {
            float kt = keys[i].time;
            if (kt <= t && (lo < 0 || kt >= keys[lo].time)) lo = i;
            if (kt >= t && (hi < 0 || kt < keys[hi].time)) hi = i;
        }
        if (lo < 0) return keys[hi].value;
        if (hi < 0 || hi == lo) return keys[lo].value;
        var a = keys[lo];
        var b = keys[hi];
        float span = b.time - a.time;
        return span > 0 ? a.value + (b.value - a.value) * (t - a.time) / span : a.value;
    }
}
