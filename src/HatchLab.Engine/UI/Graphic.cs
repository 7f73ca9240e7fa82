using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.UI;

/// <summary>Something a UI element draws: an image or a text. Only enabled graphics are drawn and hit.</summary>
public abstract class Graphic : Behaviour, Tweening.IColorTarget
{
    public Color color = Color.White;
    /// <summary>Whether pointer presses stop at this graphic (and reach the button it belongs to).</summary>
    public bool raycastTarget = true;

    /// <summary>The colour set by game code and tweens; drawn multiplied by the state tint of a button using it.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Alpha
    {
        get => color.A;
        set => color = color with { A = value };
    }

    /// <summary>The tint of the selectable that uses this graphic, for its current state; white otherwise.</summary>
    public Color StateTint { get; internal set; } = Color.White;
}
