using System.Numerics;
using HatchLab.Desktop.Cli;
using HatchLab.Desktop.Rendering;

namespace HatchLab.Desktop.Input;

/// <summary>
/// The keys and pointer an input script holds down. Its state is merged into each frame's device input, so a
/// scripted press goes through exactly the path a real one takes.
/// </summary>
internal sealed class ScriptedInput
{
    private GameKeys _held;
    private GameKeys _padHeld;
    private Vector2 _stick;
    private bool _stickActive;
    private bool _pointerDown;
    private Vector2 _pointer;
    private bool _pointerActive;
    private readonly GrowableArray<char> _typed = new(16);

    /// <summary>Frame numbers at which the script asked for a screenshot, with the file to write.</summary>
    public Queue<string> Screenshots { get; } = new();

    /// <summary>The script has said it is done: the run ends as if the window were closed.</summary>
    public bool QuitRequested { get; private set; }

    public void Apply(ScriptEvent e)
    {
        switch (e.Action)
        {
            case ScriptAction.KeyDown:
                _held |= KeyNames.Parse(e.Key);
                _downThisFrame |= KeyNames.Parse(e.Key);
                break;
            case ScriptAction.KeyUp:
                Release(ref _held, KeyNames.Parse(e.Key));
                break;
            case ScriptAction.PadDown:
                _padHeld |= KeyNames.ParsePad(e.Key);
                _downThisFrame |= KeyNames.ParsePad(e.Key);
                break;
            case ScriptAction.PadUp:
                Release(ref _padHeld, KeyNames.ParsePad(e.Key));
                break;
            case ScriptAction.Stick:
                _stick = new Vector2(e.X, e.Y);
                _stickActive = true;
                break;
            case ScriptAction.PointerDown:
                _pointer = new Vector2(e.X, e.Y);
                _pointerDown = true;
                _pointerActive = true;
                break;
            case ScriptAction.PointerMove:
                _pointer = new Vector2(e.X, e.Y);
                _pointerActive = true;
                break;
            case ScriptAction.PointerUp:
                if (e.X != 0 || e.Y != 0) _pointer = new Vector2(e.X, e.Y);
                _pointerDown = false;
                break;
            case ScriptAction.Screenshot:
                Screenshots.Enqueue(e.Path);
                break;
            case ScriptAction.Type:
                e.Text.AsSpan().CopyTo(_typed.AddRange(e.Text.Length));
                break;
            case ScriptAction.Quit:
                QuitRequested = true;
                break;
        }
    }

    // A key let go in the frame it went down (a "press" by seconds in a long frame) stays down for that one frame, so
    // the game still sees the press.
    private GameKeys _downThisFrame, _upNextFrame;

    private void Release(ref GameKeys held, GameKeys key)
    {
        if ((_downThisFrame & key) != 0) _upNextFrame |= key;
        else held &= ~key;
    }

    /// <summary>Adds the characters typed by the script since the last call to <paramref name="typed"/>.</summary>
    internal void MoveTypedInto(GrowableArray<char> typed)
    {
        _typed.AsSpan().CopyTo(typed.AddRange(_typed.Count));
        _typed.Clear();
    }

    /// <summary>Adds the script's keys and, once the script has used the pointer, its pointer to the device frame.</summary>
    public void MergeInto(ref InputFrame frame, in InputFrame previous)
    {
        frame.PadHeld |= _padHeld;
        var keys = frame.Held | _held | _padHeld;
        frame.Pressed = keys & ~previous.Held;
        frame.Held = keys;
        _held &= ~_upNextFrame;
        _padHeld &= ~_upNextFrame;
        _downThisFrame = _upNextFrame = GameKeys.None;
        if (_stickActive && _stick.LengthSquared() >= frame.Gamepad.LengthSquared()) frame.Gamepad = _stick;
        if (_pointerActive)
        {
            frame.Pointer = _pointer;
            frame.PointerDown = _pointerDown || frame.PointerDown;
            frame.PointerInside = true;
        }
        frame.PointerPressed = frame.PointerDown && !previous.PointerDown;
        frame.PointerReleased = !frame.PointerDown && previous.PointerDown;
    }
}

/// <summary>Key names scripts use: letters and arrow names map onto the game's keys.</summary>
internal static class KeyNames
{
    public static GameKeys Parse(string name) => name.ToUpperInvariant() switch
    {
        "W" or "UP" => GameKeys.Up,
        "S" or "DOWN" => GameKeys.Down,
        "A" or "LEFT" => GameKeys.Left,
        "D" or "RIGHT" => GameKeys.Right,
        "ENTER" or "RETURN" or "SPACE" => GameKeys.Submit,
        "ESCAPE" or "ESC" or "BACK" => GameKeys.Back,
        "F5" => GameKeys.DevWin,
        "F6" => GameKeys.DevLose,
        "F7" => GameKeys.DevFight,
        "BACKSPACE" => GameKeys.Erase,
        "TAB" => GameKeys.FocusNext,
        "SHIFT-TAB" => GameKeys.FocusPrevious,
        "F11" or "ALT-ENTER" => GameKeys.Fullscreen,
        _ => throw new FormatException($"unknown key '{name}' (use W A S D, arrows, Enter, Escape, Backspace, Tab, Shift-Tab, F5, F6, F7, F11)"),
    };

    /// <summary>Gamepad buttons as scripts name them.</summary>
    public static GameKeys ParsePad(string name) => name.ToUpperInvariant() switch
    {
        "A" => GameKeys.Submit,
        "B" => GameKeys.Back,
        "START" => GameKeys.Menu,
        "DPAD-UP" => GameKeys.FocusUp,
        "DPAD-DOWN" => GameKeys.FocusDown,
        "DPAD-LEFT" => GameKeys.FocusLeft,
        "DPAD-RIGHT" => GameKeys.FocusRight,
        _ => throw new FormatException($"unknown gamepad button '{name}' (use A, B, Start, Dpad-Up, Dpad-Down, Dpad-Left, Dpad-Right)"),
    };
}
