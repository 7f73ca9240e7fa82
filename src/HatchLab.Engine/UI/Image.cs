using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.UI;

public enum ImageShape { Rect, RoundedRect, Circle }

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A filled shape or a sprite, tinted by <see cref="Graphic.color"/>. A filled image shows only
/// <see cref="fillAmount"/> of itself: from the left (or, with <see cref="fillFromEnd"/>, the right) for horizontal
/// fills, from the bottom (or top) for vertical ones, clockwise from the top (or counter-clockwise) for radial ones.
/// </summary>
public class Image : Graphic
{
    /// <summary>The sprite's name among the renderer's images; empty draws the plain <see cref="shape"/>.</summary>
    [HatchLab.Engine.Content.ContentPath]
    public string sprite = "";
    public ImageShape shape = ImageShape.Rect;
    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float cornerRadius;
    public FillMethod fillMethod = FillMethod.None;
    public float fillAmount = 1;
    public bool fillFromEnd;

    public float FillAmount
    {
        get => Mathx.Clamp01(fillAmount);
        set => fillAmount = Mathx.Clamp01(value);
    }

    /// <summary>The part of <paramref name="full"/> a horizontal or vertical fill shows; the whole rectangle for other methods.</summary>
    public PixelRect FilledRect(PixelRect full)
    {
        float f = FillAmount;
        return fillMethod switch
        {
            FillMethod.Horizontal => fillFromEnd
                ? new PixelRect(full.Right - full.Width * f, full.Y, full.Width * f, full.Height)
                : new PixelRect(full.X, full.Y, full.Width * f, full.Height),
            FillMethod.Vertical => fillFromEnd
                ? new PixelRect(full.X, full.Y, full.Width, full.Height * f)
                : new PixelRect(full.X, full.Bottom - full.Height * f, full.Width, full.Height * f),
            _ => full,
        };
    }
}

/// <summary>A rounded background panel: an image whose default shape is a rounded rectangle.</summary>
public sealed class Panel : Image
{
    public Panel()
    {
        shape = ImageShape.RoundedRect;
        cornerRadius = 24;
    }
}
