using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by a fill image and an optional handle,
/// and set by pressing or dragging along the slider when it is interactable (life bars are not). A filled
/// <see cref="fillImage"/> gets the normalised value as its fill amount; any other fill image is stretched by its anchors.
/// </summary>
public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1;
    [SerializeField] private float value;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public Image? fillImage;
    public UIRect? handleRect;
    public readonly UIEvent<float> onValueChanged = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value mapped to [0, 1] between the bounds; 0 when both bounds are equal.</summary>
    public float NormalizedValue
    {
        get => minValue == maxValue ? 0 : Mathx.Clamp01((value - minValue) / (maxValue - minValue));
        set => Value = minValue + (maxValue - minValue) * Mathx.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected override void Awake() => Set(value, notify: false);

    private void Set(float v, bool notify)
    {
        float next = Constrain(v);
        bool changed = next != value;
        value = next;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(next);
    }

    private float Constrain(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>Shows the current value on the fill image and the handle.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (fillImage.IsPresent())
        {
            if (fillImage!.fillMethod != FillMethod.None) fillImage.FillAmount = n;
            else if (fillImage.GetComponent<UIRect>() is { } fill) SpanAlongAxis(fill, n);
        }
        if (handleRect.IsPresent()) PointAlongAxis(handleRect!, n);
    }

    private void SpanAlongAxis(UIRect r, float n)
    {
        switch (direction)
        {
            case SliderDirection.LeftToRight: r.anchorMin.X = 0; r.anchorMax.X = n; break;
            case SliderDirection.RightToLeft: r.anchorMin.X = 1 - n; r.anchorMax.X = 1; break;
            case SliderDirection.BottomToTop: r.anchorMin.Y = 0; r.anchorMax.Y = n; break;
            case SliderDirection.TopToBottom: r.anchorMin.Y = 1 - n; r.anchorMax.Y = 1; break;
        }
    }

    private void PointAlongAxis(UIRect r, float n)
    {
        switch (direction)
        {
            case SliderDirection.LeftToRight: r.anchorMin.X = r.anchorMax.X = n; break;
            case SliderDirection.RightToLeft: r.anchorMin.X = r.anchorMax.X = 1 - n; break;
            case SliderDirection.BottomToTop: r.anchorMin.Y = r.anchorMax.Y = n; break;
            case SliderDirection.TopToBottom: r.anchorMin.Y = r.anchorMax.Y = 1 - n; break;
        }
    }

    internal override void PointerDown(Vector2 position) => SetFromPointer(position);

    internal override void PointerDrag(Vector2 position) => SetFromPointer(position);

    private void SetFromPointer(Vector2 p)
    {
        if (!IsInteractable) return;
        var r = LastRect;
        if (r.IsEmpty) return;
        float t = direction switch
        {
            SliderDirection.LeftToRight => (p.X - r.X) / r.Width,
            SliderDirection.RightToLeft => (r.Right - p.X) / r.Width,
            SliderDirection.BottomToTop => (r.Bottom - p.Y) / r.Height,
            _ => (p.Y - r.Y) / r.Height,
        };
        NormalizedValue = t;
    }
}
