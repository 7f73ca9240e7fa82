using System.Numerics;

namespace HatchLab.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent. Layout values use canvas units with y up: anchor (0, 0) is the
/// parent's bottom-left corner, (1, 1) its top-right. The anchors mark a point (or, when they differ, a box that
/// stretches with the parent); <see cref="sizeDelta"/> is added to the anchor box's size and
/// <see cref="anchoredPosition"/> moves the pivot away from the anchor point. The object's transform adds on top:
/// its local x/y offsets the element (so panels can be slid by tweening the local position) and its local scale
/// scales it about the pivot, children included (so panels can zoom). An element without a UIRect fills its parent.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The rectangle found by the last layout pass, in pixels (see <see cref="PixelRect"/>).</summary>
    public PixelRect SolvedRect { get; internal set; }

    /// <summary>The number of the layout pass that last reached this element (<see cref="UISystem.Pass"/>); older when it was hidden since.</summary>
    public int SolvedPass { get; internal set; } = -1;

    /// <summary>Anchors the element to a single point of its parent with a fixed size.</summary>
    public UIRect Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivotPoint = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        sizeDelta = size;
        anchoredPosition = position;
        return this;
    }

    /// <summary>Stretches the element over its parent, minus the given margins (canvas units).</summary>
    public UIRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }
}
