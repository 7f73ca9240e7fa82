namespace HatchLab.Engine.UI;

/// <summary>
/// A push button: <see cref="onClick"/> runs when a press that began on it is released over it. The keyboard's
/// Enter clicks the <see cref="primary"/> button of the topmost screen, Escape a <see cref="back"/> button.
/// </summary>
public sealed class Button : Selectable
{
    public readonly UIEvent onClick = new();
    public bool primary;
    public bool back;

    /// <summary>Clicks the button from code or the keyboard: nothing happens unless it is interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        onClick.Invoke();
        return true;
    }

    internal override void PointerClick() => Click();
}
