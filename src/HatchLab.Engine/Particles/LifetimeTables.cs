/*
 * Turns a gradient and a curve into 33 evenly spaced samples each, which Colour and Size then
 * blend between. Refresh has to run before the first lookup and again after a key edit, because
 * lookups read only the samples. It keeps the source reference and a copy of its keys, and Same
 * compares those to decide whether to resample.
 */
using System.Runtime.InteropServices;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Particles;

/// <summary>
/// An emitter's colour and size over life sampled at fixed steps, so each particle reads two neighbours instead
/// of searching the keys (whose order varies from particle to particle and defeats branch prediction). The tables
/// are rebuilt whenever a curve is replaced or one of its keys changes; checking that costs a few compares a frame.
/// </summary>
internal sealed class LifetimeTables
{
    /// <summary>
    /// Counts intervals, so the arrays hold one entry more. A key between samples is smoothed over:
    /// one at 0.51 falls between 0.5 and 0.53125.
    /// </summary>
    public const int Steps = 32;

    private readonly Color[] _colours = new Color[Steps + 1];
    private readonly float[] _sizes = new float[Steps + 1];
    /// <summary>
    /// Copied by value at each rebuild; keeping the list itself would make an in-place edit compare
    /// equal to itself.
    /// </summary>
    private GradientColorKey[] _colourKeys = [];
    private GradientAlphaKey[] _alphaKeys = [];
    private CurveKey[] _sizeKeys = [];
    private ColorGradient? _gradient;
    private Curve? _curve;

    public void Refresh(ColorGradient gradient, Curve curve)
    {
        // The null _gradient forces the first sampling even when empty key lists match the empty
        // copies.
        if (!ReferenceEquals(gradient, _gradient) || !Same(gradient.colorKeys, _colourKeys) || !Same(gradient.alphaKeys, _alphaKeys))
        {
            _gradient = gradient;
            _colourKeys = CollectionsMarshal.AsSpan(gradient.colorKeys).ToArray();
            _alphaKeys = CollectionsMarshal.AsSpan(gradient.alphaKeys).ToArray();
            for (int i = 0; i <= Steps; i++) _colours[i] = gradient.Evaluate((float)i / Steps);
        }
        if (!ReferenceEquals(curve, _curve) || !Same(curve.keys, _sizeKeys))
        {
            _curve = curve;
            _sizeKeys = CollectionsMarshal.AsSpan(curve.keys).ToArray();
            for (int i = 0; i <= Steps; i++) _sizes[i] = curve.Evaluate((float)i / Steps);
        }
    }

    /// <summary>
    /// Life 0.26 gives x = 8.32, so entry 8 is blended 0.32 of the way to entry 9.
    /// </summary>
    public Color Colour(float life)
    {
        float x = life * Steps;
        int i = (int)x;
        if (i >= Steps) return _colours[Steps];
        if (i < 0) return _colours[0];
        return Color.LerpUnclamped(_colours[i], _colours[i + 1], x - i);
    }

    public float Size(float life)
    {
        float x = life * Steps;
        int i = (int)x;
        // Life 1 gives i = 32, where reading i + 1 would overrun the array.
        if (i >= Steps) return _sizes[Steps];
        if (i < 0) return _sizes[0];
        float a = _sizes[i];
        return a + (_sizes[i + 1] - a) * (x - i);
    }

    private static bool Same(List<GradientColorKey>? keys, GradientColorKey[] copy)
    {
        var span = CollectionsMarshal.AsSpan(keys);
        if (span.Length != copy.Length) return false;
        for (int i = 0; i < span.Length; i++)
            if (span[i].time != copy[i].time || span[i].color != copy[i].color) return false;
        return true;
    }

    private static bool Same(List<GradientAlphaKey>? keys, GradientAlphaKey[] copy)
    {
        var span = CollectionsMarshal.AsSpan(keys);
        if (span.Length != copy.Length) return false;
        for (int i = 0; i < span.Length; i++)
            if (span[i].time != copy[i].time || span[i].alpha != copy[i].alpha) return false;
        return true;
    }

    private static bool Same(List<CurveKey>? keys, CurveKey[] copy)
    {
        // A null list yields an empty span, so it equals an empty copy.
        var span = CollectionsMarshal.AsSpan(keys);
        if (span.Length != copy.Length) return false;
        for (int i = 0; i < span.Length; i++)
            if (span[i].time != copy[i].time || span[i].value != copy[i].value) return false;
        return true;
    }
}
