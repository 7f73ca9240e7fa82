/*
 * Opens the on-screen keyboard from a behaviour, types one character, closes it in one of three
 * ways and checks what the callback received. The text arrives only after a confirmation, and only
 * in a later frame.
 */
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Input;

namespace HatchLab.Tests.Core;

public class KeyboardCallbackTests
{
    private sealed class Form : QvBehaviour { }

    [Theory]
    [InlineData(KeyboardStatus.Done, "hello!")]
    [InlineData(KeyboardStatus.Canceled, null)]
    [InlineData(KeyboardStatus.LostFocus, null)]
    public void Only_a_confirmed_keyboard_reports_its_text(KeyboardStatus closing, string? expected)
    {
        var world = World.Create();
        var form = new GameObject("Form").AddComponent<Form>();
        string? received = null;
        form.OpenKeyboard(text => received = text, "hello");
        var keyboard = OnScreenKeyboard.Current!;
        // The keyboard is given a frame while open, before anything is typed or closed.
        world.Step(0.02f);
        keyboard.TypeCharacter('!');
        switch (closing)
        {
            case KeyboardStatus.Done: keyboard.Confirm(); break;
            case KeyboardStatus.Canceled: keyboard.Cancel(); break;
            default: keyboard.LoseFocus(); break;
        }
        // Closing does not call back at once; the result is picked up while the world steps.
        Assert.Null(received);

        world.Step(0.02f);
        world.Step(0.02f);

        Assert.Equal(expected, received);
    }
}
