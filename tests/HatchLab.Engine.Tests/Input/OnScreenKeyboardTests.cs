/*
 * Checks the text, status and shared current keyboard of an on-screen keyboard as it is typed on,
 * confirmed, replaced or unsupported. OnScreenKeyboard.Current is static, so the tests end with it
 * released.
 */
using HatchLab.Engine;
using HatchLab.Engine.Input;

namespace HatchLab.Engine.Tests.Input;

public class OnScreenKeyboardTests
{
    [Fact]
    public void Typing_respects_the_character_limit_and_closing_freezes_the_text()
    {
        var keyboard = OnScreenKeyboard.Open("ab", characterLimit: 4)!;
        // With two characters present and a limit of 4, "c" and "d" fit while "e" and "f" are
        // dropped without an error.
        foreach (char c in "cdef") keyboard.TypeCharacter(c);
        Assert.Equal("abcd", keyboard.Text);
        keyboard.Backspace();
        keyboard.Confirm();
        keyboard.TypeCharacter('z');

        Assert.Equal("abc", keyboard.Text);
        Assert.Equal(KeyboardStatus.Done, keyboard.Status);
        Assert.False(keyboard.Active);
        Assert.Null(OnScreenKeyboard.Current);
    }

    [Fact]
    public void Opening_a_second_keyboard_cancels_the_first()
    {
        var first = OnScreenKeyboard.Open("one")!;
        var second = OnScreenKeyboard.Open("two")!;

        Assert.Equal(KeyboardStatus.Canceled, first.Status);
        Assert.Same(second, OnScreenKeyboard.Current);
        second.Cancel();
    }

    [Fact]
    public void A_host_without_keyboard_gives_none()
    {
        OnScreenKeyboard.IsSupported = false;
        try
        {
            Assert.Null(OnScreenKeyboard.Open("x"));
        }
        finally
        {
            // IsSupported is static, so it is restored even when the assertion throws.
            OnScreenKeyboard.IsSupported = true;
        }
    }
}
