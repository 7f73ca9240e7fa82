using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text drawn inside its element's rectangle. Font sizes are canvas units (the renderer multiplies them by the
/// node's scale). With <see cref="bestFit"/> the renderer picks the largest size from <see cref="maxFontSize"/> down to
/// <see cref="minFontSize"/> that fits (see <see cref="TextFit"/>). Texts do not catch the pointer unless asked, so a
/// label over the play area never blocks the joystick.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>The font's name among the renderer's fonts; empty uses the default font.</summary>
    public string font = "";
    public float fontSize = 32;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Breaks lines at the rectangle's width; otherwise a line overflows it.</summary>
    public bool wrap = true;
    public bool bold;
    public bool outline;
    public Color outlineColor = Color.Black;
    /// <summary>Outline thickness in canvas units.</summary>
    public float outlineWidth = 2;
    public bool bestFit;
    public float minFontSize = 10;
    public float maxFontSize = 60;

    /// <summary>
    /// Other texts that must fit the box at the same size (the same label in other languages): best fit picks the
    /// largest size at which all of them fit, so the size does not change with the one shown.
    /// </summary>
    public IReadOnlyList<string> FitsAlso { get; set; } = [];
    public float lineSpacing = 1;

    public Text()
    {
        raycastTarget = false;
    }
}
