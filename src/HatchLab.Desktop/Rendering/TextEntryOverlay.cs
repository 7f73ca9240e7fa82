using System.Numerics;
using HatchLab.Desktop.Input;
using HatchLab.Desktop.Text;
using HatchLab.Engine;
using HatchLab.Engine.Input;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// The open on-screen keyboard as a text field over the dimmed game: a white card with the typed text (dots when
/// secure) or its grey placeholder, a blinking caret, the count against the character limit, and the two keys that
/// close it. Text too long for the field shows its end, where the caret is. Nothing here allocates.
/// </summary>
internal sealed class TextEntryOverlay
{
    private static readonly Color Dim = new(20, 30, 60, 120);
    private static readonly Color Shade = new(20, 30, 60, 70);
    private static readonly Color Card = new(255, 255, 255, 255);
    private static readonly Color Field = new(238, 242, 250, 255);
    private static readonly Color Accent = new(70, 140, 255, 255);
    private static readonly Color Ink = new(44, 52, 84, 255);
    private static readonly Color Placeholder = new(150, 160, 185, 255);
    private static readonly Color Confirm = new(62, 200, 112, 255);
    private static readonly Color Cancel = new(238, 80, 88, 255);
    private const char SecureDot = '•';

    private char[] _shown = new char[64];
    private readonly char[] _count = new char[24];

    public void Draw(FontLibrary fonts, OnScreenKeyboard? keyboard, PadKeyboard? pad = null)
    {
        if (keyboard is not { Active: true }) return;
        float w = Screen.Width, h = Screen.Height;
        float u = MathF.Min(w, h) / 720f;
        Raylib.DrawRectangle(0, 0, (int)w, (int)h, Dim);

        var card = new Rectangle((w - MathF.Min(640 * u, w * 0.9f)) * 0.5f, h * 0.3f, MathF.Min(640 * u, w * 0.9f), 176 * u);
        Raylib.DrawRectangleRounded(Offset(card, 0, 6 * u), 0.22f, 12, Shade);
        Raylib.DrawRectangleRounded(card, 0.22f, 12, Card);

        // The field, ringed in the accent colour: it has the focus.
        var ring = new Rectangle(card.X + 24 * u, card.Y + 24 * u, card.Width - 48 * u, 76 * u);
        var field = Inset(ring, 3 * u);
        Raylib.DrawRectangleRounded(ring, 0.4f, 10, Accent);
        Raylib.DrawRectangleRounded(field, 0.4f, 10, Field);

        float size = 34 * u;
        float left = field.X + 20 * u, room = field.Width - 40 * u;
        float top = field.Y + (field.Height - size) * 0.5f;
        var text = Shown(keyboard);
        if (text.IsEmpty)
        {
            fonts.Draw(Fit(fonts, keyboard.Placeholder, size, room), new Vector2(left, top), size, Placeholder);
        }
        var visible = Fit(fonts, text, size, room);
        fonts.Draw(visible, new Vector2(left, top), size, Ink);
        // Half a second on, half off, like a text cursor.
        if (Raylib.GetTime() % 1.0 < 0.5)
        {
            float caret = left + fonts.Advance(visible, size) + 2 * u;
            Raylib.DrawRectangleRounded(new Rectangle(caret, top - 2 * u, 3 * u, size + 4 * u), 1f, 4, Accent);
        }

        // Below: the count against the limit on the left, the closing keys on the right.
        float row = ring.Y + ring.Height + 22 * u, small = 22 * u;
        if (keyboard.CharacterLimit > 0 && Count(keyboard.Text.Length, keyboard.CharacterLimit) is var count && !count.IsEmpty)
            fonts.Draw(count, new Vector2(left, row + 6 * u), small, Placeholder);
        float right = card.X + card.Width - 24 * u;
        if (pad is { InUse: true })
        {
            // The gamepad's closing keys, then its key grid under the card.
            DeviceGlyphs.FaceButton(fonts, "Start", new Vector2(right - 22 * u, row + 18 * u), 20 * u);
            fonts.Draw("✓", new Vector2(right - 70 * u, row + 4 * u), small, Ink);
            DeviceGlyphs.FaceButton(fonts, "B", new Vector2(right - 110 * u, row + 18 * u), 16 * u);
            fonts.Draw("←", new Vector2(right - 154 * u, row + 4 * u), small, Ink);
            DrawGrid(fonts, pad, new Vector2(w * 0.5f, card.Y + card.Height + 18 * u), u);
            return;
        }
        right = KeyCap(fonts, "Esc ✕", right, row, small, Cancel, u) - 12 * u;
        KeyCap(fonts, "Enter ✓", right, row, small, Confirm, u);
    }

    private static readonly string[] SpecialLabels = ["↑", "—", "←", "✓"];
    private readonly char[] _key = new char[1];

    /// <summary>The gamepad's keys, ten to a row and the four special keys below, the highlighted one in the accent colour.</summary>
    private void DrawGrid(FontLibrary fonts, PadKeyboard pad, Vector2 topCentre, float u)
    {
        float key = 50 * u, gap = 6 * u, width = 10 * key + 9 * gap;
        float x0 = topCentre.X - width * 0.5f;
        int rows = PadKeyboard.Rows.Length + 1;
        for (int r = 0; r < rows; r++)
        {
            int n = PadKeyboard.RowLength(r);
            float cell = (width - (n - 1) * gap) / n;
            for (int c = 0; c < n; c++)
            {
                var rect = new Rectangle(x0 + c * (cell + gap), topCentre.Y + r * (key + gap), cell, key);
                bool lit = r == pad.Row && c == pad.Column;
                Raylib.DrawRectangleRounded(Offset(rect, 0, 3 * u), 0.3f, 6, Shade);
                Raylib.DrawRectangleRounded(rect, 0.3f, 6, lit ? Accent : Card);
                var (ch, special) = pad.KeyAt(r, c);
                ReadOnlySpan<char> label;
                if (special == PadKeyboard.Special.None)
                {
                    _key[0] = ch;
                    label = _key;
                }
                else label = SpecialLabels[(int)special - 1];
                float size = 28 * u;
                var extent = fonts.Measure(label, size);
                var colour = lit ? Card : special == PadKeyboard.Special.Shift && pad.Shifted ? Accent : Ink;
                fonts.Draw(label, new Vector2(rect.X + (rect.Width - extent.X) * 0.5f, rect.Y + (rect.Height - extent.Y) * 0.5f), size, colour);
            }
        }
    }

    /// <summary>Draws a pill ending at <paramref name="right"/>; returns where it starts.</summary>
    private static float KeyCap(FontLibrary fonts, ReadOnlySpan<char> label, float right, float top, float size, Color colour, float u)
    {
        float width = fonts.Advance(label, size) + 28 * u, height = size + 14 * u;
        var pill = new Rectangle(right - width, top, width, height);
        Raylib.DrawRectangleRounded(Offset(pill, 0, 3 * u), 1f, 8, new Color(colour.R * 7 / 10, colour.G * 7 / 10, colour.B * 7 / 10, 255));
        Raylib.DrawRectangleRounded(pill, 1f, 8, colour);
        fonts.Draw(label, new Vector2(pill.X + 14 * u, top + 7 * u), size, Card);
        return pill.X;
    }

    /// <summary>The text as it is to be seen: itself, or one dot a character when secure.</summary>
    private ReadOnlySpan<char> Shown(OnScreenKeyboard keyboard)
    {
        var text = keyboard.Text;
        if (!keyboard.Secure) return text;
        if (_shown.Length < text.Length) _shown = new char[text.Length * 2];
        _shown.AsSpan(0, text.Length).Fill(SecureDot);
        return _shown.AsSpan(0, text.Length);
    }

    /// <summary>The longest end of <paramref name="text"/> no wider than <paramref name="room"/>.</summary>
    private static ReadOnlySpan<char> Fit(FontLibrary fonts, ReadOnlySpan<char> text, float size, float room)
    {
        int start = 0;
        while (start < text.Length && fonts.Advance(text[start..], size) > room) start++;
        return text[start..];
    }

    private ReadOnlySpan<char> Count(int length, int limit)
    {
        var span = _count.AsSpan();
        if (!length.TryFormat(span, out int a)) return default;
        span[a] = '/';
        if (!limit.TryFormat(span[(a + 1)..], out int b)) return default;
        return span[..(a + 1 + b)];
    }

    private static Rectangle Offset(Rectangle r, float x, float y) => new(r.X + x, r.Y + y, r.Width, r.Height);

    private static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);
}
