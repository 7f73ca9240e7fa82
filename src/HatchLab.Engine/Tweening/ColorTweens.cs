using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Tweening;

/// <summary>Colour and fade tweens of anything with a colour (materials, UI images and texts).</summary>
public static class ColorTweens
{
    public static Tween TweenColor(this IColorTarget target, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var h = Tweens.Create(TweenKind.Color, target, duration, out var c);
        c.ColorTarget = target;
        c.To = new Vector4(to.R, to.G, to.B, to.A);
        return h;
    }

    /// <summary>Tweens only the opacity, leaving the colour channels to whoever else sets them.</summary>
    public static Tween TweenFade(this IColorTarget target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var h = Tweens.Create(TweenKind.Alpha, target, duration, out var c);
        c.ColorTarget = target;
        c.To = new Vector4(0, 0, 0, alpha);
        return h;
    }
}
