using System.Numerics;

namespace HatchLab.Engine.UI;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

public enum ScreenMatchMode
{
    /// <summary>Blends between fitting the reference width and the reference height by <see cref="CanvasScaler.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference area stays on screen; the canvas grows along the longer side.</summary>
    Expand,
    /// <summary>The canvas never exceeds the reference area along either side; part of it may leave the screen.</summary>
    Shrink,
}

/// <summary>How many window pixels a unit of a screen canvas on the same object covers.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>Pixels per unit in constant pixel size mode.</summary>
    public float scaleFactor = 1;
    public Vector2 referenceResolution = new(1080, 1920);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 follows the width, 1 the height; blended logarithmically so that halfway treats both alike.</summary>
    public float matchWidthOrHeight = 0.5f;

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1;
        float sx = screenWidth / referenceResolution.X;
        float sy = screenHeight / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(matchWidthOrHeight, 0, 1))),
        };
    }
}
