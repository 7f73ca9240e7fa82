using System.Numerics;

namespace HatchLab.Desktop.Input;

/// <summary>The keys the game listens to, whether a real keyboard or an input script presses them.</summary>
/// <remarks>Public only because the desktop tests take it as a theory parameter; everything else here is internal.</remarks>
[Flags]
public enum GameKeys
{
    None = 0,
    Up = 1 << 0,
    Down = 1 << 1,
    Left = 1 << 2,
    Right = 1 << 3,
    Submit = 1 << 4,
    Back = 1 << 5,
    DevWin = 1 << 6,
    DevLose = 1 << 7,
    DevFight = 1 << 9,
    /// <summary>Backspace: takes the last character off the text being typed.</summary>
    Erase = 1 << 8,
    /// <summary>The gamepad's d-pad: it moves the focus between the screen's controls, never the worker.</summary>
    FocusUp = 1 << 10,
    FocusDown = 1 << 11,
    FocusLeft = 1 << 12,
    FocusRight = 1 << 13,
    /// <summary>Tab and Shift+Tab: the next and the previous control in reading order.</summary>
    FocusNext = 1 << 14,
    FocusPrevious = 1 << 15,
    /// <summary>The gamepad's Start: the pause panel during play.</summary>
    Menu = 1 << 16,
    /// <summary>F11 or Alt+Enter: fullscreen on or off.</summary>
    Fullscreen = 1 << 17,
}

internal static class GameKeysExtensions
{
    /// <summary>A plain bit test: Enum.HasFlag boxes in code the runtime has not optimised yet, every frame.</summary>
    public static bool Has(this GameKeys keys, GameKeys key) => (keys & key) != 0;
}

/// <summary>One frame of player input as the host read it: held keys, the pointer and the gamepad's left stick.</summary>
internal struct InputFrame
{
    /// <summary>Every key held, from the keyboard, the gamepad and the script.</summary>
    public GameKeys Held;
    /// <summary>The part of <see cref="Held"/> held on a gamepad (its buttons, or a script's pad events).</summary>
    public GameKeys PadHeld;
    /// <summary>Keys that went down this frame.</summary>
    public GameKeys Pressed;
    public Vector2 Pointer;
    public bool PointerDown;
    public bool PointerPressed;
    public bool PointerReleased;
    /// <summary>The pointer is over the window (a scripted pointer always is).</summary>
    public bool PointerInside;
    /// <summary>The gamepad's left stick, x right and y up, zero without a gamepad.</summary>
    public Vector2 Gamepad;
}
