using System.Numerics;
using HatchLab.Desktop.Rendering;
using Raylib_cs;

namespace HatchLab.Desktop.Input;

/// <summary>Reads the real keyboard, mouse and first gamepad into an <see cref="InputFrame"/>.</summary>
internal static class DeviceInput
{
    private static readonly Func<int, bool> KeyDown = code => Raylib.IsKeyDown((KeyboardKey)code);
    private static readonly Func<int, bool> PadDown = code => Raylib.IsGamepadButtonDown(0, (GamepadButton)code);

    /// <summary>
    /// The frame's keys through the player's <paramref name="bindings"/>. While a binding listens for its new key,
    /// the key pressed goes to it and the frame holds nothing else.
    /// </summary>
    public static InputFrame Read(KeyBindings bindings)
    {
        var f = new InputFrame();
        bool hasPad = Raylib.IsGamepadAvailable(0);
        if (bindings.Listening >= 0 && bindings.TakeListened(Raylib.GetKeyPressed(), hasPad ? PadPressed() : 0)) return f;
        if (bindings.Settling(KeyDown, PadDown)) return f;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        f.Held = bindings.Held(KeyDown, PadDown, out var padHeld);
        // The arrows, the keypad's Enter and Space always work beside the bound keys.
        if (Raylib.IsKeyDown(KeyboardKey.Up)) f.Held |= GameKeys.Up;
        if (Raylib.IsKeyDown(KeyboardKey.Down)) f.Held |= GameKeys.Down;
        if (Raylib.IsKeyDown(KeyboardKey.Left)) f.Held |= GameKeys.Left;
        if (Raylib.IsKeyDown(KeyboardKey.Right)) f.Held |= GameKeys.Right;
        bool enter = Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter);
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter) || Raylib.IsKeyDown(KeyboardKey.Space)) f.Held |= GameKeys.Submit;
        // Alt+Enter is the fullscreen switch, not a press of the focused button.
        if (alt && enter) f.Held &= ~GameKeys.Submit;
        if (Raylib.IsKeyDown(KeyboardKey.F11) || (enter && alt)) f.Held |= GameKeys.Fullscreen;
        if (Raylib.IsKeyDown(KeyboardKey.Tab))
            f.Held |= Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? GameKeys.FocusPrevious : GameKeys.FocusNext;
        if (Raylib.IsKeyDown(KeyboardKey.F5)) f.Held |= GameKeys.DevWin;
        if (Raylib.IsKeyDown(KeyboardKey.F6)) f.Held |= GameKeys.DevLose;
        if (Raylib.IsKeyDown(KeyboardKey.F7)) f.Held |= GameKeys.DevFight;
        if (Raylib.IsKeyDown(KeyboardKey.Backspace)) f.Held |= GameKeys.Erase;
        f.Pointer = Raylib.GetMousePosition();
        f.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        f.PointerInside = Raylib.IsCursorOnScreen();
        if (hasPad)
        {
            // Gamepads report y down; the game's stick has y up (forward).
            f.Gamepad = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            var pad = padHeld;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) pad |= GameKeys.FocusUp;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) pad |= GameKeys.FocusDown;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) pad |= GameKeys.FocusLeft;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) pad |= GameKeys.FocusRight;
            f.PadHeld = pad;
            f.Held |= pad;
        }
        return f;
    }

    /// <summary>A gamepad button that went down this frame, or 0.</summary>
    private static int PadPressed()
    {
        for (int b = (int)GamepadButton.LeftFaceUp; b <= (int)GamepadButton.RightThumb; b++)
            if (Raylib.IsGamepadButtonPressed(0, (GamepadButton)b)) return b;
        return 0;
    }

    /// <summary>
    /// The characters typed since the last frame, into <paramref name="typed"/>, with an <see cref="TextEntryInput.Erase"/>
    /// for each repeat of a held Backspace (its first press is the <see cref="GameKeys.Erase"/> key). Read every frame,
    /// so nothing typed earlier is left in raylib's queue when a keyboard opens.
    /// </summary>
    internal static void ReadTyped(GrowableArray<char> typed)
    {
        typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            // Beyond the first plane the bundled font has no glyphs.
            if (c is >= 0x20 and <= 0xFFFF && !char.IsSurrogate((char)c)) typed.Add((char)c);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) typed.Add(TextEntryInput.Erase);
    }
}
