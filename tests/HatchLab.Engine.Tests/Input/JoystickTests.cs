/*
 * Tests the on-screen joystick together with the InputSystem that feeds it from pointer, keyboard
 * and gamepad. Setup builds a UI scene, one stick and the input system, and the tests then send
 * input directly and read the stick. The results are visible at once, without stepping the world.
 * Each test disposes the scene at its end. Directions have y pointing up, while screen positions
 * have y pointing down, so vertical signs flip between the two.
 */
using System.Numerics;
using HatchLab.Engine.Input;
using HatchLab.Engine.Tests.UI;
using HatchLab.Engine.UI;

namespace HatchLab.Engine.Tests.Input;

public class JoystickTests
{
    private static (UiScene Scene, InputSystem Input, Joystick Stick) Setup(int w = 1280, int h = 720)
    {
        var s = new UiScene(w, h);
        var stick = new GameObject("Joystick").AddComponent<Joystick>();
        // Gives easy numbers: on a screen whose shorter side is 720, the range is 100 pixels, so a
        // drag of 50 pixels is a push of 0.5.
        stick.handleRange = 100;
        stick.referenceShortSide = 720;
        return (s, s.World.GetOrAddSystem<InputSystem>(), stick);
    }

    /// <summary>
    /// Tolerates float rounding from the division by the range, which an exact comparison would
    /// not.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_press_shows_the_base_under_the_pointer_with_a_centred_stick_and_a_release_hides_and_zeroes_it()
    {
        var (s, input, stick) = Setup();
        using var _ = s;
        Assert.True(stick.IsHintVisible);

        input.PointerDown(new Vector2(400, 500));
        Assert.True(stick.IsPressed);
        Assert.True(stick.IsVisible);
        Assert.False(stick.IsHintVisible);
        Assert.Equal(new Vector2(400, 500), stick.BasePosition);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // 50 pixels to the right of the base over a range of 100 gives (0.5, 0).
        input.PointerMove(new Vector2(450, 500));
        Near(new Vector2(0.5f, 0), stick.Direction);
        input.PointerMove(new Vector2(400, 450));
        Near(new Vector2(0, 0.5f), stick.Direction); // dragging up on screen pushes the stick up

        input.PointerUp(new Vector2(400, 450));
        Assert.False(stick.IsPressed);
        Assert.False(stick.IsVisible);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(720, 1280, false)]
    [InlineData(2560, 1440, false)]
    [InlineData(1280, 720, true)]
    public void Dragging_past_the_range_keeps_the_length_at_one_with_the_handle_on_the_rim(int w, int h, bool follow)
    {
        var (s, input, stick) = Setup(w, h);
        using var _ = s;
        stick.followPointer = follow;
        // The range scales with the shorter side, so turning the screen changes nothing: 1280x720
        // and 720x1280 both give 100 pixels, and 2560x1440 gives 200.
        float range = 100f * Math.Min(w, h) / 720;
        Assert.Equal(range, stick.RangePixels, 3);

        input.PointerDown(new Vector2(300, 300));
        // A 3-4-5 triangle: the drag is five ranges long, so the direction is cut to length one,
        // (3/5, -4/5), negative in y because the drag goes down the screen.
        input.PointerMove(new Vector2(300 + 3 * range, 300 + 4 * range));
        Assert.Equal(1f, stick.Direction.Length(), 4);
        Near(new Vector2(0.6f, -0.8f), stick.Direction);
        // Holds in both modes, but by different means: when following, the base is pulled along so
        // that the handle stays under the pointer; otherwise the base stays put and the handle
        // stops on the rim.
        Assert.Equal(range, Vector2.Distance(stick.BasePosition, stick.HandlePosition), 2);
        if (follow) Near(new Vector2(300 + 3 * range, 300 + 4 * range), stick.HandlePosition);
        else Assert.Equal(new Vector2(300, 300), stick.BasePosition);
    }

    [Fact]
    public void A_press_captured_by_a_button_never_moves_the_joystick_even_when_dragged_off_it()
    {
        var (s, input, stick) = Setup();
        using var _ = s;
        var canvas = s.Canvas();
        var button = UiScene.Button(canvas, "Settings", new Vector2(100, 100), new Vector2(100, 100));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The press lands on the button, which decides who owns it until the release. Moving away
        // hands nothing to the stick, and letting go off the button is not a click.
        input.PointerDown(new Vector2(100, 100));
        Assert.True(input.IsPressOnUI);
        input.PointerMove(new Vector2(600, 400));
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        input.PointerUp(new Vector2(600, 400));
        Assert.Equal(0, clicks);

        // A press beside the button reaches the stick, and dragging it over the button neither clicks nor highlights it.
        input.PointerDown(new Vector2(300, 100));
        Assert.True(stick.IsPressed);
        input.PointerMove(new Vector2(100, 100));
        Assert.False(button.IsHovered);
        input.PointerUp(new Vector2(100, 100));
        Assert.Equal(0, clicks);
        Assert.False(stick.IsPressed);
    }

    [Fact]
    public void Keyboard_gamepad_and_pointer_share_the_stick_and_the_longest_push_wins()
    {
        var (s, input, stick) = Setup();
        using var _ = s;
        // The raw push has a length of about 1.41 and is cut to 1. The stick counts as pressed but
        // its base stays hidden, since only a pointer gives it a place on screen.
        input.SetAxisInput(AxisSource.Keyboard, new Vector2(1, 1));
        Assert.True(stick.IsPressed);
        Assert.False(stick.IsVisible);
        Assert.Equal(1f, stick.Direction.Length(), 4); // a keyboard diagonal is not faster

        input.PointerDown(new Vector2(300, 300));
        // 30 of 100 pixels is a push of 0.3, shorter than the keys' 1, so the keys win. Sources
        // are compared by length and not added up.
        input.PointerMove(new Vector2(330, 300));
        Assert.Equal(1f, stick.Direction.Length(), 4); // the keys push further than the short drag
        input.SetAxisInput(AxisSource.Keyboard, Vector2.Zero);
        Near(new Vector2(0.3f, 0), stick.Direction);
        // Length 0.6 beats the pointer's 0.3, which is still held, so the direction switches to
        // the gamepad entirely.
        input.SetAxisInput(AxisSource.Gamepad, new Vector2(0, -0.6f));
        Near(new Vector2(0, -0.6f), stick.Direction);

        input.PointerUp(new Vector2(330, 300));
        Assert.True(stick.IsPressed); // the gamepad still holds it
        input.SetAxisInput(AxisSource.Gamepad, Vector2.Zero);
        Assert.False(stick.IsPressed);
    }

    [Fact]
    public void Short_key_and_gamepad_pushes_do_not_hold_the_stick_but_a_short_drag_does_with_its_heading_kept()
    {
        var (s, input, stick) = Setup();
        using var _ = s;
        stick.deadZone = 0.15f;
        // Its length is about 0.11, below the dead zone of 0.15, so it counts as no input at all.
        input.SetAxisInput(AxisSource.Gamepad, new Vector2(0.1f, 0.05f));
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.True(stick.IsHintVisible, "a drifting gamepad is not a first move");

        input.PointerDown(new Vector2(300, 300));
        // A push of 0.1 is also below the dead zone, but a pointer drag is exempt and comes
        // through unchanged.
        input.PointerMove(new Vector2(310, 300));
        Assert.True(stick.IsPressed);
        Near(new Vector2(0.1f, 0), stick.Direction);
        input.PointerUp(new Vector2(310, 300));

        // The key stays held while the first stick goes away. The input system keeps the key
        // state, so the next stick to appear takes it over without a new key press.
        input.SetAxisInput(AxisSource.Keyboard, new Vector2(-1, 0));
        stick.GameObject.SetActive(false);
        Assert.Equal(Vector2.Zero, stick.Direction);
        var other = new GameObject("Other").AddComponent<Joystick>();
        Assert.Same(other, input.Joystick);
        Near(new Vector2(-1, 0), other.Direction);
    }

    [Fact]
    public void A_stick_that_takes_no_input_lets_go_passes_presses_by_hides_its_hint_and_resumes_held_keys_later()
    {
        var (s, input, stick) = Setup();
        using var _ = s;
        input.PointerDown(new Vector2(300, 300));
        input.PointerMove(new Vector2(350, 300));
        // Switched off in the middle of a drag: the stick drops the pointer at once, and the
        // release that follows finds nothing to let go.
        stick.Interactable = false;
        Assert.False(stick.IsPressed);
        Assert.False(stick.IsVisible);
        Assert.Equal(Vector2.Zero, stick.Direction);
        input.PointerUp(new Vector2(350, 300));

        input.SetAxisInput(AxisSource.Keyboard, new Vector2(0, 1));
        // Not released before the stick is switched on again, so the last check can tell a held
        // key, which resumes, from a held press, which does not.
        input.PointerDown(new Vector2(500, 500));
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);

        stick.Interactable = true;
        Near(new Vector2(0, 1), stick.Direction);
        Assert.False(stick.IsPointerHeld, "a press made while it took no input does not grab it afterwards");
    }

    [Fact]
    public void The_hint_shows_only_while_the_stick_takes_input_and_until_its_first_use()
    {
        var (s, input, stick) = Setup();
        using var _ = s;
        stick.Interactable = false;
        // A push while the stick takes no input must not count as its first use; otherwise the
        // hint would be missing once the stick is enabled.
        input.SetAxisInput(AxisSource.Keyboard, new Vector2(1, 0));
        Assert.False(stick.IsHintVisible);
        Assert.False(stick.HasBeenUsed, "keys held while it took no input are no first move");
        // The key is let go before the stick is enabled, since a held key would resume at that
        // moment and hide the hint.
        input.SetAxisInput(AxisSource.Keyboard, Vector2.Zero);
        stick.Interactable = true;
        Assert.True(stick.IsHintVisible);
        input.SetAxisInput(AxisSource.Keyboard, new Vector2(1, 0));
        Assert.False(stick.IsHintVisible);
    }
}
