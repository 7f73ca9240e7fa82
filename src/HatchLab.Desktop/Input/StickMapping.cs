using System.Numerics;

namespace HatchLab.Desktop.Input;

/// <summary>The direction keys as a stick (x right, y forward); the engine's joystick combines it with the others.</summary>
internal static class StickMapping
{
    /// <summary>WASD or arrows as a stick: opposite keys cancel, diagonals have length 1 like straight moves.</summary>
    public static Vector2 FromKeys(GameKeys held)
    {
        float x = (held.Has(GameKeys.Right) ? 1f : 0f) - (held.Has(GameKeys.Left) ? 1f : 0f);
        float y = (held.Has(GameKeys.Up) ? 1f : 0f) - (held.Has(GameKeys.Down) ? 1f : 0f);
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }
}
