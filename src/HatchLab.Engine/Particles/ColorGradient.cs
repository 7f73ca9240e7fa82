using System.Runtime.InteropServices;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Particles;

/// <summary>A colour at a point of a particle's life (0 = born, 1 = dies).</summary>
public struct GradientColorKey : ITimedKey
{
    public Color color;
    public float time;

    readonly float ITimedKey.Time => time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

/// <summary>An opacity at a point of a particle's life.</summary>
public struct GradientAlphaKey : ITimedKey
{
    public float alpha;
    public float time;

    readonly float ITimedKey.Time => time;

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

    public bool IsEmpty => (colorKeys?.Count ?? 0) == 0 && (alphaKeys?.Count ?? 0) == 0;

    /// <summary>A copy with the same alpha keys whose colour keys, at the same times, all take <paramref name="color"/>'s red, green and blue.</summary>
    public ColorGradient Recoloured(Color color)
    {
        var copy = new ColorGradient { alphaKeys = new List<GradientAlphaKey>(alphaKeys ?? []), colorKeys = new List<GradientColorKey>(colorKeys?.Count ?? 0) };
        var opaque = color.WithAlpha(1f);
        foreach (var k in CollectionsMarshal.AsSpan(colorKeys)) copy.colorKeys.Add(new GradientColorKey(opaque, k.time));
        return copy;
    }

    public Color Evaluate(float t)
    {
        float r = 1f, g = 1f, b = 1f, a = 1f;
        var colours = CollectionsMarshal.AsSpan(colorKeys);
        if (colours.Length > 0)
        {
            var (lo, hi, f) = CurveKeys.Around(colours, t);
            var c = Color.LerpUnclamped(colours[lo].color, colours[hi].color, f);
            r = c.R;
            g = c.G;
            b = c.B;
        }
        var alphas = CollectionsMarshal.AsSpan(alphaKeys);
        if (alphas.Length > 0)
        {
            var (lo, hi, f) = CurveKeys.Around(alphas, t);
            a = alphas[lo].alpha + (alphas[hi].alpha - alphas[lo].alpha) * f;
        }
        return new Color(r, g, b, a);
    }
}
