namespace HatchLab.Players;

/// <summary>One point of a <see cref="SpeedCurve"/>: the factor at a stick length.</summary>
public struct SpeedCurveKey
{
    public float time;
    public float value;

    public SpeedCurveKey(float time, float value)
    {
        this.time = time;
        this.value = value;
    }
}

/// <summary>
/// The worker's speed factor over the stick length (0 to 1): straight lines between keys, held beyond the first
/// and last; a curve without keys is 1 everywhere (full speed at any push). Keys go in rising order of length.
/// </summary>
public sealed class SpeedCurve
{
    public List<SpeedCurveKey> keys = new();

    public SpeedCurve() { }

    public SpeedCurve(params SpeedCurveKey[] keys) => this.keys = new List<SpeedCurveKey>(keys);

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 1f;
        var first = keys[0];
        if (t <= first.time) return first.value;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t > b.time) continue;
            var a = keys[i - 1];
            float span = b.time - a.time;
            return span > 0f ? a.value + (b.value - a.value) * (t - a.time) / span : b.value;
        }
        return keys[^1].value;
    }
}
