using System.Numerics;
using HatchLab.Engine.Input;

namespace HatchLab.Desktop.Input;

/// <summary>
/// Typing with a gamepad into the open text field: a grid of keys under the field, a highlighted key moved with the
/// d-pad or the stick (wrapping at the edges), A to press it, B to take the last character off (or, on an empty
/// field, to cancel) and Start to confirm. The bottom row holds Shift, Space, Erase and Done.
/// </summary>
internal sealed class PadKeyboard
{
    public enum Special { None, Shift, Space, Erase, Done }

    /// <summary>The character rows, as shown with Shift off; the last row is <see cref="Specials"/>.</summary>
    public static readonly string[] Rows = ["1234567890", "qwertyuiop", "asdfghjkl'", "zxcvbnm-.,"];
    public static readonly Special[] Specials = [Special.Shift, Special.Space, Special.Erase, Special.Done];

    public int Row { get; private set; } = 1;
    public int Column { get; private set; }
    public bool Shifted { get; private set; }
    /// <summary>The grid is shown: the field was opened from a gamepad, or a gamepad has been used on it.</summary>
    public bool InUse { get; private set; }

    public static int RowLength(int row) => row < Rows.Length ? Rows[row].Length : Specials.Length;

    /// <summary>The key at a place of the grid: a character, or a special key on the last row.</summary>
    public (char Character, Special Special) KeyAt(int row, int column)
    {
        if (row >= Rows.Length) return ('\0', Specials[column]);
        char c = Rows[row][column];
        return (Shifted ? char.ToUpperInvariant(c) : c, Special.None);
    }

    /// <summary>A field opened while the player is on a gamepad starts with the grid shown, its highlight on "q".</summary>
    public void Opened(bool fromGamepad)
    {
        InUse = fromGamepad;
        Row = 1;
        Column = 0;
        Shifted = false;
    }

    public void Closed() => InUse = false;

    /// <summary>This frame's gamepad presses and the way the highlight moves, applied to <paramref name="keyboard"/>.</summary>
    public void Feed(OnScreenKeyboard keyboard, GameKeys padPressed, Vector2 move)
    {
        InUse = true;
        if (move != Vector2.Zero) Move(move);
        if (padPressed.Has(GameKeys.Submit)) Press(keyboard);
        else if (padPressed.Has(GameKeys.Back))
        {
            if (keyboard.Text.Length == 0) keyboard.Cancel();
            else keyboard.Backspace();
        }
        else if (padPressed.Has(GameKeys.Menu)) keyboard.Confirm();
    }

    private void Move(Vector2 move)
    {
        int rows = Rows.Length + 1;
        if (move.Y != 0)
        {
            // Across rows of different lengths the highlight keeps its place along the row.
            float along = (Column + 0.5f) / RowLength(Row);
            Row = (Row + (move.Y > 0 ? rows - 1 : 1)) % rows;
            Column = Math.Min(RowLength(Row) - 1, (int)(along * RowLength(Row)));
        }
        else
        {
            int n = RowLength(Row);
            Column = (Column + (move.X > 0 ? 1 : n - 1)) % n;
        }
    }

    private void Press(OnScreenKeyboard keyboard)
    {
        var (c, special) = KeyAt(Row, Column);
        switch (special)
        {
            case Special.None: keyboard.TypeCharacter(c); break;
            case Special.Shift: Shifted = !Shifted; break;
            case Special.Space: keyboard.TypeCharacter(' '); break;
            case Special.Erase: keyboard.Backspace(); break;
            case Special.Done: keyboard.Confirm(); break;
        }
    }
}
