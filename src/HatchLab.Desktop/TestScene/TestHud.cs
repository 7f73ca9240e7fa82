/*
 * Draws the test scene's flat overlay in one pass with raylib's immediate 2D calls. Draw rereads
 * the window size on each call and derives a unit u from the height, so the layout follows a
 * resize; it must run between raylib's begin and end of drawing. Panel and Bold supply the shared
 * look, and FormatThousands fills a stack buffer for the money text. Later calls paint over
 * earlier ones, so shadows come first and text last.
 */
using System.Numerics;
using HatchLab.Desktop.Rendering;
using HatchLab.Desktop.Text;
using Raylib_cs;
using static HatchLab.Desktop.TestScene.TestPalette;

namespace HatchLab.Desktop.TestScene;

/// <summary>The test scene's screen layer: money counter, level bar, the fight button and a movement hint.</summary>
internal static class TestHud
{
    private static readonly Color Ink = new(44, 52, 84, 255);
    private static readonly Color PanelShadow = new(20, 30, 60, 60);

    public static void Draw(FontLibrary fonts, int money, float t)
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // One unit is a 720th of the height: 1 pixel at 720 and 1.5 at 1080. Width only moves the
        // anchors (left, centre, right).
        float u = h / 720f;
        // The longest int, "-2 147 483 648", takes 14 characters, so 32 are enough.
        Span<char> buffer = stackalloc char[32];

        // Money, top left.
        int written = FormatThousands(money, buffer);
        var moneySize = fonts.Measure(buffer[..written], 34 * u);
        // The 96 units around the text are 62 on its left for the coin and 34 on its right, so the
        // panel widens with the number.
        var moneyPanel = new Rectangle(20 * u, 18 * u, moneySize.X + 96 * u, 58 * u);
        Panel(moneyPanel, Color.White);
        CoinIcon.Draw(new Vector2(moneyPanel.X + 32 * u, moneyPanel.Y + 29 * u), 19 * u);
        Bold(fonts, buffer[..written], new Vector2(moneyPanel.X + 62 * u, moneyPanel.Y + 11 * u), 34 * u, Ink);

        // Level, top centre, with the fight queue's fill below.
        const string level = "LEVEL 3";
        var levelSize = fonts.Measure(level, 28 * u);
        var levelPanel = new Rectangle(w * 0.5f - 130 * u, 18 * u, 260 * u, 66 * u);
        Panel(levelPanel, Color.White);
        Bold(fonts, level, new Vector2(w * 0.5f - levelSize.X * 0.5f, levelPanel.Y + 8 * u), 28 * u, Ink);
        var bar = new Rectangle(levelPanel.X + 22 * u, levelPanel.Y + 46 * u, levelPanel.Width - 44 * u, 10 * u);
        Raylib.DrawRectangleRounded(bar, 1f, 6, new Color(222, 230, 242, 255));
        Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * 0.62f, bar.Height), 1f, 6, Speed);

        // Round pause button, top right.
        var pause = new Vector2(w - 52 * u, 47 * u);
        Raylib.DrawCircleV(pause + new Vector2(0, 4 * u), 28 * u, PanelShadow);
        Raylib.DrawCircleV(pause, 28 * u, Color.White);
        Raylib.DrawRectangleRounded(new Rectangle(pause.X - 10 * u, pause.Y - 11 * u, 7 * u, 22 * u), 1f, 4, Ink);
        Raylib.DrawRectangleRounded(new Rectangle(pause.X + 3 * u, pause.Y - 11 * u, 7 * u, 22 * u), 1f, 4, Ink);

        // The fight button, bottom right, breathing gently.
        float pulse = 1f + 0.03f * MathF.Sin(t * 4f);
        var fight = new Rectangle(w - 270 * u, h - 118 * u, 240 * u * pulse, 84 * u * pulse);
        Raylib.DrawRectangleRounded(new Rectangle(fight.X, fight.Y + 8 * u, fight.Width, fight.Height), 0.45f, 10, Darker(Life, 0.3f));
        Raylib.DrawRectangleRounded(fight, 0.45f, 10, Life);
        Raylib.DrawRectangleRounded(new Rectangle(fight.X + 10 * u, fight.Y + 8 * u, fight.Width - 20 * u, fight.Height * 0.38f), 0.6f, 10, new Color(255, 255, 255, 40));
        const string fightText = "▶ FIGHT";
        var fightSize = fonts.Measure(fightText, 38 * u);
        // Centred from the pulsing rectangle, so the label drifts with the button while its own
        // size stays constant.
        Bold(fonts, fightText, new Vector2(fight.X + (fight.Width - fightSize.X) * 0.5f, fight.Y + (fight.Height - fightSize.Y) * 0.5f - 2 * u), 38 * u, Color.White);

        // Movement hint, bottom centre.
        const string hint = "Drag anywhere to move  ← ↑ → ↓";
        var hintSize = fonts.Measure(hint, 24 * u);
        var hintPanel = new Rectangle(w * 0.5f - hintSize.X * 0.5f - 24 * u, h - 76 * u, hintSize.X + 48 * u, 46 * u);
        Raylib.DrawRectangleRounded(hintPanel, 1f, 10, new Color(30, 40, 70, 150));
        fonts.Draw(hint, new Vector2(hintPanel.X + 24 * u, hintPanel.Y + 10 * u), 24 * u, Color.White);
    }

    private static void Panel(Rectangle r, Color colour)
    {
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + 5, r.Width, r.Height), 0.5f, 10, PanelShadow);
        Raylib.DrawRectangleRounded(r, 0.5f, 10, colour);
    }

    /// <summary>The font has one weight; drawing it twice, a hair apart, gives the bold UI look.</summary>
    private static void Bold(FontLibrary fonts, ReadOnlySpan<char> text, Vector2 at, float size, Color colour)
    {
        fonts.Draw(text, at, size, colour);
        // The shift is 3.5% of the size but at least one pixel, about 1.2 at size 34. Measure does
        // not count it.
        fonts.Draw(text, at + new Vector2(MathF.Max(1f, size * 0.035f), 0), size, colour);
    }

    /// <summary>Writes the number with thin spaces between thousands ("1 250"), without allocating.</summary>
    private static int FormatThousands(int value, Span<char> buffer)
    {
        Span<char> digits = stackalloc char[12];
        // Twelve characters hold any int, since the longest has eleven with its sign.
        value.TryFormat(digits, out int n);
        int written = 0;
        for (int i = 0; i < n; i++)
        {
            // A space goes in when the digits left are a multiple of three: for 1250, at i = 1
            // three remain, giving "1 250". The sign test keeps -123456 from becoming "- 123 456".
            if (i > 0 && (n - i) % 3 == 0 && digits[i - 1] != '-')
                buffer[written++] = ' ';
            buffer[written++] = digits[i];
        }
        return written;
    }
}
