using System.Numerics;

namespace HatchLab.Engine.UI;

/// <summary>
/// A rectangle in pixels, origin at the top-left corner, y growing downward: the window for screen canvases,
/// the canvas itself for world canvases.
/// </summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>Edges included, so a click on a button's border still lands on it.</summary>
    public bool Contains(Vector2 p) => !IsEmpty && p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static PixelRect FromCorners(float x0, float y0, float x1, float y1) =>
        new(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
}
