using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.UI;

/// <summary>One element of a canvas as laid out by the last pass: what to draw, where, and how it takes the pointer.</summary>
public readonly struct UINode
{
    public GameObject GameObject { get; init; }
    /// <summary>The element's graphic, if it has one; check <see cref="Behaviour.IsActiveAndEnabled"/> before drawing.</summary>
    public Graphic? Graphic { get; init; }
    /// <summary>Pixels: window pixels on screen canvases, canvas pixels on world canvases.</summary>
    public PixelRect Rect { get; init; }
    /// <summary>Pixels per canvas unit along each axis, all scales included: multiply font sizes, radii and outlines by it.</summary>
    public Vector2 Scale { get; init; }
    /// <summary>The product of the canvas groups above (and on) the element.</summary>
    public float Alpha { get; init; }
    public bool Interactable { get; init; }
    public bool BlocksRaycasts { get; init; }
    /// <summary>0 for the canvas object's children, 1 below them, and so on.</summary>
    public int Depth { get; init; }
    /// <summary>Index of the parent element in the same list; -1 for the canvas object's children.</summary>
    public int Parent { get; init; }

    /// <summary>The colour to draw the graphic with: its colour, the state tint of a button using it, and the group alpha.</summary>
    public Color DrawColor
    {
        get
        {
            if (Graphic is null) return Color.Clear;
            var c = Graphic.color * Graphic.StateTint;
            return c with { A = c.A * Alpha };
        }
    }

    /// <summary>Shown at all: a graphic that is enabled, with an area and some opacity.</summary>
    public bool IsVisible => Graphic is { } g && g.IsActiveAndEnabled && !Rect.IsEmpty && Alpha > 0 && g.color.A > 0;
}
