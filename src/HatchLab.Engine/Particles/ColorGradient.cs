using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Particles;

/// <summary>A colour at a point of a particle's life (0 = born, 1 = dies).</summary>
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

/// <summary>An opacity at a point of a particle's life.</summary>
public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

/// <summary>
/// Colour and opacity over a particle's life, each blended linearly between its keys and held beyond the first and
/// last key. Without colour keys the colour is white, without alpha keys the opacity is 1, so an empty gradient
/// leaves particles as they were born.
/// </summary>
public sealed class ColorGradient
{
    public List<GradientColorKey> colorKeys = new();
    public List<GradientAlphaKey> alphaKeys = new();

    public ColorGradient() { }

    public ColorGradient(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys)
    {
        this.colorKeys = new List<GradientColorKey>(colorKeys);
        this.alphaKeys = new List<GradientAlphaKey>(alphaKeys);
    }

    /// <summary>A gradient from one colour to another, opacity included.</summary>
    public static ColorGradient Between(Color from, Color to) =>
        new([new(from, 0f), new(to, 1f)], [new(from.A, 0f), new(to.A, 1f)]);

    public bool IsEmpty => colorKeys.Count == 0 && alphaKeys.Count == 0;

    /// <summary>A copy with the same alpha keys whose colour keys, at the same times, all take <paramref name="color"/>'s red, green and blue.</summary>
    public ColorGradient Recoloured(Color color)
    {
        var copy = new ColorGradient { alphaKeys = new List<GradientAlphaKey>(alphaKeys), colorKeys = new List<GradientColorKey>(colorKeys.Count) };
        var opaque = color.WithAlpha(1f);
        foreach (var k in colorKeys) copy.colorKeys.Add(new GradientColorKey(opaque, k.time));
        return copy;
    }

    public Color Evaluate(float t)
    {
        float r = 1f, g = 1f, b = 1f, a = 1f;
        if (colorKeys.Count > 0)
        {
            // Keys may come from data in any order: take the nearest key on each side of t.
            int lo = -1, hi = -1;
            for (int i = 0; i < colorKeys.Count; i++)
            {
                float kt = colorKeys[i].time;
                if (kt <= t && (lo < 0 || kt >= colorKeys[lo].time)) lo = i;
                if (kt >= t && (hi < 0 || kt < colorKeys[hi].time)) hi = i;
            }
            Color c;
            if (lo < 0) c = colorKeys[hi].color;
            else if (hi < 0 || hi == lo) c = colorKeys[lo].color;
            else
            {
                var kl = colorKeys[lo];
                var kh = colorKeys[hi];
                float span = kh.time - kl.time;
                c = span > 0 ? Color.LerpUnclamped(kl.color, kh.color, (t - kl.time) / span) : kl.color;
            }
            r = c.R;
            g = c.G;
            b = c.B;
        }
        if (alphaKeys.Count > 0)
        {
            int lo = -1, hi = -1;
            for (int i = 0; i < alphaKeys.Count; i++)
            {
                float kt = alphaKeys[i].time;
                if (kt <= t && (lo < 0 || kt >= alphaKeys[lo].time)) lo = i;
                if (kt >= t && (hi < 0 || kt < alphaKeys[hi].time)) hi = i;
            }
            if (lo < 0) a = alphaKeys[hi].alpha;
            else if (hi < 0 || hi == lo) a = alphaKeys[lo].alpha;
            else
            {
                var kl = alphaKeys[lo];
                var kh = alphaKeys[hi];
                float span = kh.time - kl.time;
                a = span > 0 ? kl.alpha + (kh.alpha - kl.alpha) * (t - kl.time) / span : kl.alpha;
            }
        }
        return new Color(r, g, b, a);
    }
}
