using System.Numerics;
using Raylib_cs;

namespace HatchLab.Desktop.Input;

/// <summary>Reads the real keyboard, mouse and first gamepad into an <see cref="InputFrame"/>.</summary>
public static class DeviceInput
{
    public static InputFrame Read()
    {
        var f = new InputFrame();
        if (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up)) f.Held |= GameKeys.Up;
        if (Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down)) f.Held |= GameKeys.Down;
        if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left)) f.Held |= GameKeys.Left;
        if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right)) f.Held |= GameKeys.Right;
        if (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)) f.Held |= GameKeys.Submit;
        if (Raylib.IsKeyDown(KeyboardKey.Escape)) f.Held |= GameKeys.Back;
        if (Raylib.IsKeyDown(KeyboardKey.F5)) f.Held |= GameKeys.DevWin;
        if (Raylib.IsKeyDown(KeyboardKey.F6)) f.Held |= GameKeys.DevLose;
        f.Pointer = Raylib.GetMousePosition();
        f.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        f.PointerInside = Raylib.IsCursorOnScreen();
        if (Raylib.IsGamepadAvailable(0))
        {
            // Gamepads report y down; the game's stick has y up (forward).
            f.Gamepad = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) f.Held |= GameKeys.Submit;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight)) f.Held |= GameKeys.Back;
        }
        return f;
    }
}
