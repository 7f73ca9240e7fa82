using System.Numerics;

namespace HatchLab.Desktop.Input;

/// <summary>Turns keys and sticks into the one movement vector the game reads (x right, y forward, length at most 1).</summary>
internal static class StickMapping
{
    /// <summary>Below this a gamepad stick counts as centred; above it the range is rescaled so movement starts from zero.</summary>
    public const float GamepadDeadZone = 0.2f;

    /// <summary>WASD or arrows as a stick: opposite keys cancel, diagonals have length 1 like straight moves.</summary>
    public static Vector2 FromKeys(GameKeys held)
    {
        float x = (held.HasFlag(GameKeys.Right) ? 1f : 0f) - (held.HasFlag(GameKeys.Left) ? 1f : 0f);
        float y = (held.HasFlag(GameKeys.Up) ? 1f : 0f) - (held.HasFlag(GameKeys.Down) ? 1f : 0f);
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    /// <summary>A gamepad stick with its dead zone removed and its length capped at 1.</summary>
    public static Vector2 FromGamepad(Vector2 stick)
    {
        float length = stick.Length();
        if (length <= GamepadDeadZone || float.IsNaN(length))
            return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - GamepadDeadZone) / (1f - GamepadDeadZone));
        return stick / length * scaled;
    }

    /// <summary>The strongest of the sources wins, so a resting gamepad never cancels the keyboard or the touch stick.</summary>
    public static Vector2 Combine(Vector2 keys, Vector2 gamepad, Vector2 touch)
    {
        var best = keys;
        if (gamepad.LengthSquared() > best.LengthSquared()) best = gamepad;
        if (touch.LengthSquared() > best.LengthSquared()) best = touch;
        return best;
    }
}
