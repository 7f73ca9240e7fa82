using HatchLab.Desktop.Input;
using HatchLab.Engine;
using HatchLab.Engine.UI;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// Where the key grid of the gamepad's text entry sits on the window: under the field's card, ten keys to a row and
/// the four special keys below. The overlay draws the keys here and a click is read against the same places.
/// </summary>
internal static class PadKeyGridLayout
{
    /// <summary>Window pixels per layout unit: the layout is made for a 720 pixel short side.</summary>
    public static float Unit => MathF.Min(Screen.Width, Screen.Height) / 720f;

    /// <summary>The field's card, centred across the window and a little above the middle.</summary>
    public static PixelRect Card
    {
        get
        {
            float u = Unit, w = Screen.Width, width = MathF.Min(640 * u, w * 0.9f);
            return new PixelRect((w - width) * 0.5f, Screen.Height * 0.3f, width, 176 * u);
        }
    }

    /// <summary>The key at <paramref name="row"/>, <paramref name="column"/> of the grid.</summary>
    public static PixelRect Key(int row, int column)
    {
        float u = Unit, key = 50 * u, gap = 6 * u, width = 10 * key + 9 * gap;
        var card = Card;
        float x0 = Screen.Width * 0.5f - width * 0.5f, top = card.Bottom + 18 * u;
        int n = PadKeyboard.RowLength(row);
        float cell = (width - (n - 1) * gap) / n;
        return new PixelRect(x0 + column * (cell + gap), top + row * (key + gap), cell, key);
    }

    /// <summary>The key under <paramref name="pointer"/>, if any (the gaps between keys belong to none).</summary>
    public static bool Hit(System.Numerics.Vector2 pointer, out int row, out int column)
    {
        for (row = 0; row <= PadKeyboard.Rows.Length; row++)
        for (column = 0; column < PadKeyboard.RowLength(row); column++)
            if (Key(row, column).Contains(pointer)) return true;
        row = column = -1;
        return false;
    }
}
