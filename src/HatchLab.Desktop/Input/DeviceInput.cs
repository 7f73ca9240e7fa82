using System.Numerics;
using HatchLab.Desktop.Rendering;
using Raylib_cs;

namespace HatchLab.Desktop.Input;

/// <summary>Reads the real keyboard, mouse and first gamepad into an <see cref="InputFrame"/>.</summary>
internal static class DeviceInput
{
    public static InputFrame Read()
    {
        var f = new InputFrame();
        if (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up)) f.Held |= GameKeys.Up;
        if (Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down)) f.Held |= GameKeys.Down;
        if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left)) f.Held |= GameKeys.Left;
        if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right)) f.Held |= GameKeys.Right;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enter = Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter);
        // Alt+Enter is the fullscreen switch, not a press of the focused button.
        if (enter && !alt) f.Held |= GameKeys.Submit;
        if (Raylib.IsKeyDown(KeyboardKey.Space)) f.Held |= GameKeys.Submit;
        if (Raylib.IsKeyDown(KeyboardKey.F11) || (enter && alt)) f.Held |= GameKeys.Fullscreen;
        if (Raylib.IsKeyDown(KeyboardKey.Escape)) f.Held |= GameKeys.Back;
        if (Raylib.IsKeyDown(KeyboardKey.Tab))
            f.Held |= Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? GameKeys.FocusPrevious : GameKeys.FocusNext;
        if (Raylib.IsKeyDown(KeyboardKey.F5)) f.Held |= GameKeys.DevWin;
        if (Raylib.IsKeyDown(KeyboardKey.F6)) f.Held |= GameKeys.DevLose;
        if (Raylib.IsKeyDown(KeyboardKey.F7)) f.Held |= GameKeys.DevFight;
        if (Raylib.IsKeyDown(KeyboardKey.Backspace)) f.Held |= GameKeys.Erase;
        f.Pointer = Raylib.GetMousePosition();
        f.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        f.PointerInside = Raylib.IsCursorOnScreen();
        if (Raylib.IsGamepadAvailable(0))
        {
            // Gamepads report y down; the game's stick has y up (forward).
            f.Gamepad = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            var pad = GameKeys.None;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) pad |= GameKeys.Submit;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight)) pad |= GameKeys.Back;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight)) pad |= GameKeys.Menu;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) pad |= GameKeys.FocusUp;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) pad |= GameKeys.FocusDown;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) pad |= GameKeys.FocusLeft;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) pad |= GameKeys.FocusRight;
            f.PadHeld = pad;
            f.Held |= pad;
        }
        return f;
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
