using HatchLab.Engine;
using HatchLab.Engine.Input;

namespace HatchLab.Desktop.Input;

/// <summary>
/// Typing into the open on-screen keyboard: characters are added, Backspace takes the last one off, Enter (or the
/// gamepad's confirm button) confirms and Escape (or its back button) cancels.
/// </summary>
internal static class TextEntryInput
{
    /// <summary>In a run of typed characters, one held-down Backspace repeat.</summary>
    public const char Erase = '\b';

    /// <summary>A keyboard is open, so the keyboard's keys belong to it rather than to the game.</summary>
    public static bool IsTyping => OnScreenKeyboard.Current is { Active: true };

    public static void Feed(OnScreenKeyboard keyboard, ReadOnlySpan<char> typed, GameKeys pressed)
    {
        if (pressed.Has(GameKeys.Erase)) keyboard.Backspace();
        foreach (char c in typed)
        {
            if (c == Erase) keyboard.Backspace();
            // Half a surrogate pair would leave the text unreadable; the font has no such characters anyway.
            else if (!char.IsControl(c) && !char.IsSurrogate(c)) keyboard.TypeCharacter(c);
        }
        if (pressed.Has(GameKeys.Submit)) keyboard.Confirm();
        else if (pressed.Has(GameKeys.Back)) keyboard.Cancel();
    }
}
