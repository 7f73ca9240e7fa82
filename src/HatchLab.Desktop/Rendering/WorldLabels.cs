using System.Numerics;
using HatchLab.Desktop.Text;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>How a world label looks.</summary>
public enum LabelStyle
{
    /// <summary>White rounded panel with a coin and a number: what a machine costs.</summary>
    Price,
    /// <summary>A small pill in the label's accent colour with white text (levels, names).</summary>
    Tag,
    /// <summary>Bold white text with a shadow, no panel (floating numbers).</summary>
    Floating,
}

/// <summary>
/// Texts placed in the world and turned to the camera: each frame they are projected to the screen
/// and drawn there with the UI font, sized by their distance so they keep their world size, farthest
/// first. Screen drawing keeps the glyphs crisp at any angle and keeps numbers readable over the scene.
/// </summary>
public sealed class WorldLabels
{
    private struct Label
    {
        public Vector3 Position;
        public int TextStart;
        public int TextLength;
        public LabelStyle Style;
        public float WorldHeight;
        public Color Accent;
        public float Distance;
        public Vector2 Screen;
    }

    private readonly GrowableArray<Label> _labels = new(64);
    private readonly GrowableArray<char> _text = new(512);

    public int Count => _labels.Count;

    /// <summary>Queues a label; <paramref name="worldHeight"/> is the text height in world units.</summary>
    public void Push(Vector3 position, ReadOnlySpan<char> text, LabelStyle style, float worldHeight, Color accent)
    {
        int start = _text.Count;
        text.CopyTo(_text.AddRange(text.Length));
        _labels.Add(new Label
        {
            Position = position,
            TextStart = start,
            TextLength = text.Length,
            Style = style,
            WorldHeight = worldHeight,
            Accent = accent,
        });
    }

    internal void Clear()
    {
        _labels.Clear();
        _text.Clear();
    }

    /// <summary>Draws the queued labels in screen space; call after EndMode3D.</summary>
    public void Draw(FontLibrary fonts, in Camera3D camera)
    {
        var labels = _labels.AsSpan();
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        for (int i = 0; i < labels.Length; i++)
        {
            ref var l = ref labels[i];
            l.Distance = Vector3.Dot(l.Position - camera.Position, forward);
            l.Screen = Raylib.GetWorldToScreen(l.Position, camera);
        }
        SortFarthestFirst(labels);

        float pixelsPerUnitAtOne = Raylib.GetScreenHeight() / (2f * MathF.Tan(camera.FovY * MathF.PI / 360f));
        var chars = _text.AsSpan();
        foreach (ref readonly var l in labels)
        {
            if (l.Distance <= 0.1f)
                continue;
            float size = l.WorldHeight * pixelsPerUnitAtOne / l.Distance;
            var text = chars.Slice(l.TextStart, l.TextLength);
            switch (l.Style)
            {
                case LabelStyle.Price:
                    DrawPrice(fonts, text, l.Screen, size);
                    break;
                case LabelStyle.Tag:
                    DrawTag(fonts, text, l.Screen, size, l.Accent);
                    break;
                default:
                    var extent = fonts.Measure(text, size);
                    fonts.DrawWithShadow(text, l.Screen - extent * 0.5f, size, l.Accent, new Color(30, 40, 70, 150));
                    break;
            }
        }
    }

    private static void SortFarthestFirst(Span<Label> labels)
    {
        for (int i = 1; i < labels.Length; i++)
        {
            var item = labels[i];
            int j = i - 1;
            while (j >= 0 && labels[j].Distance < item.Distance)
            {
                labels[j + 1] = labels[j];
                j--;
            }
            labels[j + 1] = item;
        }
    }

    private static void DrawPrice(FontLibrary fonts, ReadOnlySpan<char> text, Vector2 centre, float size)
    {
        var extent = fonts.Measure(text, size);
        float coin = size * 1.05f, pad = size * 0.35f, gap = size * 0.25f;
        float width = pad + coin + gap + extent.X + pad * 1.2f, height = size * 1.6f;
        var panel = new Rectangle(centre.X - width * 0.5f, centre.Y - height * 0.5f, width, height);
        Raylib.DrawRectangleRounded(new Rectangle(panel.X, panel.Y + size * 0.12f, panel.Width, panel.Height), 0.5f, 8, new Color(20, 30, 60, 70));
        Raylib.DrawRectangleRounded(panel, 0.5f, 8, new Color(255, 255, 255, 240));
        var coinCentre = new Vector2(panel.X + pad + coin * 0.5f, centre.Y);
        CoinIcon.Draw(coinCentre, coin * 0.5f);
        fonts.Draw(text, new Vector2(coinCentre.X + coin * 0.5f + gap, centre.Y - extent.Y * 0.55f), size, new Color(44, 52, 84, 255));
    }

    private static void DrawTag(FontLibrary fonts, ReadOnlySpan<char> text, Vector2 centre, float size, Color accent)
    {
        var extent = fonts.Measure(text, size);
        float width = extent.X + size * 0.9f, height = size * 1.35f;
        var pill = new Rectangle(centre.X - width * 0.5f, centre.Y - height * 0.5f, width, height);
        Raylib.DrawRectangleRounded(new Rectangle(pill.X, pill.Y + size * 0.1f, pill.Width, pill.Height), 1f, 8, new Color(20, 30, 60, 60));
        Raylib.DrawRectangleRounded(pill, 1f, 8, accent);
        fonts.Draw(text, new Vector2(centre.X - extent.X * 0.5f, centre.Y - extent.Y * 0.55f), size, Color.White);
    }
}

/// <summary>The coin drawn beside prices and the money counter.</summary>
public static class CoinIcon
{
    public static void Draw(Vector2 centre, float radius)
    {
        Raylib.DrawCircleV(centre + new Vector2(0, radius * 0.12f), radius, new Color(196, 128, 18, 255));
        Raylib.DrawCircleV(centre, radius, new Color(255, 200, 46, 255));
        Raylib.DrawCircleV(centre, radius * 0.68f, new Color(245, 170, 30, 255));
        Raylib.DrawCircleV(centre - new Vector2(radius * 0.08f, radius * 0.08f), radius * 0.56f, new Color(255, 214, 80, 255));
    }
}
