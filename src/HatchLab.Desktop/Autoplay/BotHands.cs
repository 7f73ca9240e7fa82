using System.Numerics;
using HatchLab.Desktop.Input;
using HatchLab.Engine;
using HatchLab.Engine.Input;
using HatchLab.Engine.UI;

namespace HatchLab.Desktop.Autoplay;

/// <summary>The device the bot plays with: the pointer and a stick as today, a gamepad alone, or a keyboard alone.</summary>
public enum BotDevice { Pointer, Gamepad, Keyboard }

/// <summary>
/// The bot's hands on one device. With the pointer it taps buttons and pushes the stick straight into the engine,
/// as it always has. With a gamepad or a keyboard it holds keys instead, which the host reads into the next frame
/// like a real device's: the stick or WASD to walk, the d-pad or Tab to bring the visible focus onto a button, A or
/// Enter to press it. A key is let go for a frame between two presses, so every press is an edge the host sees.
/// </summary>
internal sealed class BotHands
{
    /// <summary>Past this a stick's axis holds its key down: eight directions, as fingers on WASD give.</summary>
    private const float KeyAxis = 0.38f;

    private readonly BotDevice _device;
    private GameKeys _wanted, _heldLast;
    private Vector2 _stick;
    private Button? _tapping;
    private Vector2 _tapAt;

    public BotHands(BotDevice device) => _device = device;

    public BotDevice Device => _device;

    /// <summary>The walking direction, x right and y forward.</summary>
    public void Stick(InputSystem input, Vector2 direction)
    {
        if (_device == BotDevice.Pointer) input.SetAxisInput(AxisSource.Gamepad, direction);
        else _stick = direction;
    }

    /// <summary>Enter or A: the focused control, or the screen's main button.</summary>
    public void Submit(InputSystem input)
    {
        if (_device == BotDevice.Pointer) input.Submit();
        else _wanted |= GameKeys.Submit;
    }

    /// <summary>A pointer tap still held from the last frame is lifted now, which clicks; true when there was one.</summary>
    public bool FinishTap(InputSystem input)
    {
        if (_tapping is null) return false;
        input.PointerUp(_tapAt);
        _tapping = null;
        return true;
    }

    /// <summary>
    /// Works <paramref name="button"/>: a pointer tap on it, or a step of the focus toward it and, once it is there, a
    /// press. True when the button was tapped or pressed this frame.
    /// </summary>
    public bool Tap(InputSystem input, Button? button)
    {
        // A headless run draws nothing, so the screen's layout is brought up to date before looking at it.
        World.Current.GetOrAddSystem<UISystem>().Refresh();
        if (!button.IsPresent() || button.GetComponent<UIRect>() is not { } rect || rect.SolvedRect.IsEmpty) return false;
        Stick(input, Vector2.Zero);
        if (_device == BotDevice.Pointer)
        {
            _tapAt = rect.SolvedRect.Center;
            input.PointerDown(_tapAt);
            _tapping = button;
            return true;
        }
        var focus = input.UI.Focus;
        if (focus.IsVisible && ReferenceEquals(focus.Focused, button))
        {
            _wanted |= GameKeys.Submit;
            return true;
        }
        _wanted |= Toward(focus, rect.SolvedRect.Center);
        return false;
    }

    // The keyboard steps with Tab; the gamepad's d-pad heads for the button's side that is farther off.
    private GameKeys Toward(UIFocus focus, Vector2 target)
    {
        if (_device == BotDevice.Keyboard || focus.Focused is not { } from) return _device == BotDevice.Keyboard ? GameKeys.FocusNext : GameKeys.FocusDown;
        var d = target - from.LastRect.Center;
        if (MathF.Abs(d.X) > MathF.Abs(d.Y)) return d.X > 0 ? GameKeys.FocusRight : GameKeys.FocusLeft;
        return d.Y > 0 ? GameKeys.FocusDown : GameKeys.FocusUp;
    }

    /// <summary>Adds what the hands hold to the device reading of the coming frame (nothing with the pointer).</summary>
    public InputFrame Hold(InputFrame device)
    {
        if (_device == BotDevice.Pointer) return device;
        // A key wanted again right after a press is let go this frame and pressed on the next.
        var keys = _wanted & ~_heldLast;
        _wanted &= _heldLast;
        if (_device == BotDevice.Gamepad)
        {
            device.Gamepad = _stick;
            device.PadHeld |= keys;
        }
        else
        {
            if (_stick.X > KeyAxis) keys |= GameKeys.Right;
            if (_stick.X < -KeyAxis) keys |= GameKeys.Left;
            if (_stick.Y > KeyAxis) keys |= GameKeys.Up;
            if (_stick.Y < -KeyAxis) keys |= GameKeys.Down;
        }
        device.Held |= keys;
        // Walking keys are held, not pressed: only the one-frame keys must be let go between presses.
        _heldLast = keys & ~(GameKeys.Up | GameKeys.Down | GameKeys.Left | GameKeys.Right);
        return device;
    }
}
