using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Rendering;
using HatchLab.Engine;
using System.Numerics;
using HatchLab.Engine.Input;
using HatchLab.Engine.UI;

namespace HatchLab.Desktop.Input;

/// <summary>
/// The host's one input path: each frame it takes the device reading (none when headless), merges in what the
/// input script holds, works out the keyboard stick and the pointer's edges, and hands all of it to the engine's
/// <see cref="InputSystem"/>: presses go to the UI first and, uncaptured, to the floating joystick, which combines
/// the pointer, keyboard and gamepad sticks. The d-pad and Tab move the screen's focus; the arrows, WASD and the
/// stick move it too while the worker may not walk (menus, pauses). Enter or A presses, Escape or B goes back, Start
/// opens the pause; F5 and F6 are the development run's win and lose requests. While an on-screen keyboard is open, typed characters, Backspace, Enter and Escape go to
/// it instead, and new pointer presses are held back, as the text field covers the game. Whether the worker may
/// move is the game's call, not the host's.
/// </summary>
internal sealed class InputHub
{
    private readonly InputScript? _script;
    private readonly ScriptedInput _scripted = new();
    // The characters typed this frame, by the device and the script.
    private readonly GrowableArray<char> _typed = new(16);
    // Made once: a method group passed each frame would allocate a new delegate every time.
    private readonly Action<ScriptEvent> _applyScripted;
    private InputFrame _previous;

    public InputHub(InputScript? script)
    {
        _script = script;
        _applyScripted = _scripted.Apply;
    }

    public InputFrame Current { get; private set; }
    /// <summary>This frame's typed characters, the device's and the script's.</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan();
    public ScriptedInput Scripted => _scripted;

    /// <summary>
    /// Builds this frame's input from <paramref name="device"/>, the characters it typed, and the script events due by
    /// <paramref name="frame"/> / <paramref name="seconds"/>.
    /// </summary>
    public void Update(InputFrame device, int frame, double seconds, ReadOnlySpan<char> typed = default)
    {
        _typed.Clear();
        typed.CopyTo(_typed.AddRange(typed.Length));
        _script?.Due(frame, seconds, _applyScripted);
        _scripted.MergeInto(ref device, _previous);
        _scripted.MoveTypedInto(_typed);
        Current = device;
        _routedPrevious = _previous;
        _previous = device;
    }

    private InputFrame _routedPrevious;
    private readonly FocusNavigation _navigation = new();
    private readonly FocusNavigation _padNavigation = new();
    private OnScreenKeyboard? _typingInto;

    /// <summary>The gamepad's key grid for the open text field.</summary>
    public PadKeyboard PadKeys { get; } = new();

    /// <summary>F11 or Alt+Enter was pressed since the front end last took the request.</summary>
    public bool FullscreenRequested { get; set; }

    /// <summary>The worker walks under the arrows and the stick while the floating stick takes input; menus get them otherwise.</summary>
    private static bool WorkerMayMove(InputSystem target) => target.Joystick is { Interactable: true } j && j.IsActiveAndEnabled;

    /// <summary>The gamepad when one of its buttons went down or its stick was pushed, else the keyboard when one of its keys did.</summary>
    private static InputDevice? DeviceOf(in InputFrame f, in InputFrame before)
    {
        var padPressed = f.PadHeld & ~before.PadHeld;
        bool stickPushed = f.Gamepad.LengthSquared() > 0.25f && before.Gamepad.LengthSquared() <= 0.25f;
        if (padPressed != GameKeys.None || stickPushed) return InputDevice.Gamepad;
        var keysPressed = (f.Held & ~f.PadHeld) & ~(before.Held & ~before.PadHeld);
        return keysPressed != GameKeys.None ? InputDevice.Keyboard : null;
    }

    /// <summary>Sends this frame's input to the engine; call after <see cref="Update"/>, before the world steps.</summary>
    public void Route(InputSystem target)
    {
        var f = Current;
        var before = _routedPrevious;
        target.SetAxisInput(AxisSource.Keyboard, StickMapping.FromKeys(f.Held));
        target.SetAxisInput(AxisSource.Gamepad, f.Gamepad);
        bool moved = f.Pointer != before.Pointer;
        if (!f.PointerInside && before.PointerInside)
        {
            target.PointerExit();
        }
        else if (f.PointerInside || f.PointerDown || f.PointerReleased)
        {
            // The text field covers the game: a new press goes nowhere, one already held still ends where it began.
            if (f.PointerPressed) { if (!TextEntryInput.IsTyping) target.PointerDown(f.Pointer); }
            else if (moved) target.PointerMove(f.Pointer);
            if (f.PointerReleased) target.PointerUp(f.Pointer);
        }
        var device = DeviceOf(f, before);
        if (OnScreenKeyboard.Current is { Active: true } keyboard)
        {
            if (!ReferenceEquals(keyboard, _typingInto))
            {
                _typingInto = keyboard;
                PadKeys.Opened(target.UI.Focus.LastDevice == InputDevice.Gamepad);
            }
            // The gamepad types through the key grid, the keyboard as it always has.
            var padPressed = f.PadHeld & ~before.PadHeld;
            var move = _padNavigation.Next(f with { Pressed = padPressed }, before, workerMayMove: false);
            if (padPressed != GameKeys.None || move != Vector2.Zero) PadKeys.Feed(keyboard, padPressed, move);
            TextEntryInput.Feed(keyboard, _typed.AsSpan(), f.Pressed & ~padPressed);
            if (device is { } used) target.UI.Focus.UseDevice(used);
        }
        else
        {
            if (_typingInto is not null)
            {
                _typingInto = null;
                PadKeys.Closed();
            }
            var focus = target.UI.Focus;
            // The first key or button after the pointer only brings the focus back; it moves it from the next one on.
            bool shown = focus.IsVisible;
            if (device is { } used) focus.UseDevice(used);
            var move = _navigation.Next(f, before, WorkerMayMove(target));
            if (shown && move != Vector2.Zero) focus.Move(move);
            if (shown && f.Pressed.Has(GameKeys.FocusNext)) focus.Step(backwards: false);
            if (shown && f.Pressed.Has(GameKeys.FocusPrevious)) focus.Step(backwards: true);
            if (f.Pressed.Has(GameKeys.Submit)) target.Submit(useFocus: shown);
            if (f.Pressed.Has(GameKeys.Back)) target.Back();
            if (f.Pressed.Has(GameKeys.Menu)) target.Menu();
        }
        FullscreenRequested |= f.Pressed.Has(GameKeys.Fullscreen);
        // F5 and F6 ask the game to win or lose the level; it ignores them outside --dev runs.
        if (f.Pressed.Has(GameKeys.DevWin)) HatchLab.Core.DevCommands.Request(HatchLab.Core.DevCommand.WinLevel);
        if (f.Pressed.Has(GameKeys.DevLose)) HatchLab.Core.DevCommands.Request(HatchLab.Core.DevCommand.LoseLevel);
        if (f.Pressed.Has(GameKeys.DevFight)) HatchLab.Core.DevCommands.Request(HatchLab.Core.DevCommand.StartFight);
    }
}
