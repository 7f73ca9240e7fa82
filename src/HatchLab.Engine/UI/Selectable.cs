using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A control the pointer can use: buttons, toggles, sliders. It catches presses that land on its own graphics or on
/// graphics below it, and tints <see cref="targetGraphic"/> (by default the graphic on its own object) by state.
/// A control is interactable when its flag is set, it is enabled, and no canvas group above says otherwise.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    /// <summary>The keyboard and gamepad focus may land here; off for what the pointer alone is offered (an advertising banner).</summary>
    public bool navigable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The pointer is over the control.</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>A press began on the control and has not been released yet.</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>The keyboard and gamepad focus is on the control (see <see cref="UIFocus"/>).</summary>
    public bool IsFocused { get; internal set; }

    // Written by each layout pass: what the canvas groups above allow, and where the control lies.
    internal bool GroupInteractable { get; set; } = true;
    /// <summary>Where the last layout pass put the control, in window pixels.</summary>
    public PixelRect LastRect { get; internal set; }

    public bool IsInteractable => interactable && GroupInteractable && IsActiveAndEnabled;

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : IsPressed && IsHovered ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    public Color CurrentTint => State switch
    {
        SelectionState.Disabled => disabledColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Highlighted => highlightedColor,
        _ => normalColor,
    };

    public Graphic? TargetGraphic => targetGraphic.IsPresent() ? targetGraphic : GetComponent<Graphic>();

    /// <summary>Puts the tint of the current state on the target graphic.</summary>
    public void RefreshState()
    {
        if (TargetGraphic is { } g) g.StateTint = CurrentTint;
    }

    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        IsFocused = false;
        if (TargetGraphic is { } g) g.StateTint = Color.White;
    }

    /// <summary>A press began on the control, at <paramref name="position"/> in the pixels of its canvas.</summary>
    internal virtual void PointerDown(Vector2 position) { }

    /// <summary>The pointer moved while a press that began on the control is held.</summary>
    internal virtual void PointerDrag(Vector2 position) { }

    /// <summary>A press that began on the control was released over it.</summary>
    internal virtual void PointerClick() { }

    /// <summary>The focused control was pressed with a key or a gamepad button: what a click does.</summary>
    internal virtual void Press() => PointerClick();
}
