namespace HatchLab.Engine.UI;

/// <summary>What an <see cref="InputGlyph"/> shows how to do.</summary>
public enum GlyphAction
{
    /// <summary>Walk: the move keys, the stick, or a mouse to drag.</summary>
    Move,
    /// <summary>Press a button: the confirm key, the gamepad's A, or a mouse click.</summary>
    Press,
    /// <summary>Walk there, then press: both pictures side by side.</summary>
    MoveThenPress,
}

/// <summary>
/// A picture of how to do <see cref="action"/> on the device the player used last (<see cref="UIFocus.LastDevice"/>),
/// drawn by the renderer and redrawn as the player switches devices. It has no words to translate and never takes
/// the pointer.
/// </summary>
public sealed class InputGlyph : Graphic
{
    public GlyphAction action = GlyphAction.Move;

    public InputGlyph()
    {
        raycastTarget = false;
    }
}
