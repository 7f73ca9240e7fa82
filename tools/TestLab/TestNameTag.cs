using HatchLab.Engine;
using HatchLab.Engine.Input;
using HatchLab.Engine.Rendering;

namespace HatchLab.TestLab;

/// <summary>
/// A character's name above its head that the player can retype: <see cref="Rename"/> opens the on-screen keyboard
/// with the name in it, and a confirmed keyboard writes the new name back (a cancelled or emptied one keeps the old).
/// </summary>
internal sealed class TestNameTag : Behaviour
{
    public const int MaxLength = 12;
    private OnScreenKeyboard? _keyboard;

    public void Rename()
    {
        if (GetComponent<WorldText>() is not { } tag) return;
        _keyboard = OnScreenKeyboard.Open(tag.text, textPlaceholder: "Name", characterLimit: MaxLength);
    }

    protected override void Update()
    {
        if (_keyboard is not { Active: false } closed) return;
        _keyboard = null;
        if (closed.Status == KeyboardStatus.Done && !string.IsNullOrWhiteSpace(closed.Text) && GetComponent<WorldText>() is { } tag)
            tag.text = closed.Text.Trim();
    }
}
