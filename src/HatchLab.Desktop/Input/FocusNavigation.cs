using System.Numerics;

namespace HatchLab.Desktop.Input;

/// <summary>
/// Which way the focus moves this frame: one step per press of the d-pad, and, while the worker may not walk, of
/// the direction keys and of the stick pushed past half way (it has to come back near the middle before the next).
/// </summary>
internal sealed class FocusNavigation
{
    private const float StickPush = 0.6f, StickRest = 0.3f;
    private bool _stickArmed = true;

    public Vector2 Next(in InputFrame f, in InputFrame before, bool workerMayMove)
    {
        var pressed = f.Pressed;
        var move = Direction(pressed, GameKeys.FocusUp, GameKeys.FocusDown, GameKeys.FocusLeft, GameKeys.FocusRight);
        float stick = f.Gamepad.Length();
        if (stick < StickRest) _stickArmed = true;
        if (workerMayMove) return move;
        if (move == Vector2.Zero) move = Direction(pressed, GameKeys.Up, GameKeys.Down, GameKeys.Left, GameKeys.Right);
        if (move == Vector2.Zero && _stickArmed && stick > StickPush)
        {
            _stickArmed = false;
            var g = f.Gamepad;
            move = MathF.Abs(g.X) > MathF.Abs(g.Y) ? new Vector2(MathF.Sign(g.X), 0) : new Vector2(0, MathF.Sign(g.Y));
        }
        return move;
    }

    private static Vector2 Direction(GameKeys pressed, GameKeys up, GameKeys down, GameKeys left, GameKeys right)
    {
        if (pressed.Has(up)) return new Vector2(0, 1);
        if (pressed.Has(down)) return new Vector2(0, -1);
        if (pressed.Has(left)) return new Vector2(-1, 0);
        if (pressed.Has(right)) return new Vector2(1, 0);
        return Vector2.Zero;
    }
}
