using System.Numerics;
using HatchLab.Desktop.Text;
using HatchLab.Engine.Rendering;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// Texts placed in the world and turned to the camera: each frame they are projected to the screen
/// and drawn there with the UI font, sized by their distance so they keep their world size, farthest
/// first. Screen drawing keeps the glyphs crisp at any angle and keeps numbers readable over the scene.
/// </summary>
internal sealed class WorldLabels
{
    private struct Label : IHasViewDistance
    {
        public Vector3 Position;
        public int TextStart;
        public int TextLength;
        public WorldTextStyle Style;
        public WorldTextIcon Icon;
        public float WorldHeight;
        public Color Colour;
        public Color Background;
        public float Distance;
        public Vector2 Screen;
        public readonly float ViewDistance => Distance;
    }

    private struct FlatLabel
    {
        public Matrix4x4 Board;
        public int TextStart;
        public int TextLength;
        public WorldTextStyle Style;
        public WorldTextIcon Icon;
        public Color Colour;
        public Color Background;
    }

    /// <summary>Flat texts are laid out at this pixel height, then scaled to their world size.</summary>
    private const float FlatPixels = 64f;

    private readonly GrowableArray<Label> _labels = new(64);
    private readonly GrowableArray<FlatLabel> _flat = new(16);
    private readonly GrowableArray<char> _text = new(512);

    public int Count => _labels.Count;

    /// <summary>Queues a label at a point of raylib's space; <paramref name="worldHeight"/> is the text height in world units.</summary>
    public void Push(Vector3 position, ReadOnlySpan<char> text, WorldTextStyle style, WorldTextIcon icon, float worldHeight, Color colour, Color background)
    {
        int start = _text.Count;
        text.CopyTo(_text.AddRange(text.Length));
        _labels.Add(new Label
        {
            Position = position,
            TextStart = start,
            TextLength = text.Length,
            Style = style,
            Icon = icon,
            WorldHeight = worldHeight,
            Colour = colour,
            Background = background,
        });
    }

    /// <summary>
    /// Queues a text lying in a plane: <paramref name="raylibPlacement"/> puts the text's centre and its x (right) and
    /// y (up) axes in raylib's space; <paramref name="worldHeight"/> is the text height in world units.
    /// </summary>
    public void PushFlat(in Matrix4x4 raylibPlacement, ReadOnlySpan<char> text, WorldTextStyle style, WorldTextIcon icon, float worldHeight, Color colour, Color background)
    {
        int start = _text.Count;
        text.CopyTo(_text.AddRange(text.Length));
        float k = worldHeight / FlatPixels;
        // Pixels run right and down from the centre; the board flips y so the glyphs stand upright, and flattens z,
        // where raylib puts the small depth it gives each 2D draw.
        _flat.Add(new FlatLabel
        {
            Board = Matrix4x4.CreateScale(k, -k, 0f) * raylibPlacement,
            TextStart = start,
            TextLength = text.Length,
            Style = style,
            Icon = icon,
            Colour = colour,
            Background = background,
        });
    }

    /// <summary>Draws the flat texts in the 3D view; call between BeginMode3D and EndMode3D.</summary>
    public void DrawFlat(FontLibrary fonts)
    {
        if (_flat.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var chars = _text.AsSpan();
        foreach (ref readonly var l in _flat.AsSpan())
        {
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(l.Board));
            DrawStyled(fonts, chars.Slice(l.TextStart, l.TextLength), Vector2.Zero, FlatPixels, l.Style, l.Icon, l.Colour, l.Background);
            Rlgl.PopMatrix();
        }
        // One batch for every flat text (its vertices are placed as they are added), drawn before the depth mask returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    internal void Clear()
    {
        _labels.Clear();
        _flat.Clear();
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
        FarthestFirst.Sort(labels);

        float pixelsPerUnitAtOne = Raylib.GetScreenHeight() / (2f * MathF.Tan(camera.FovY * MathF.PI / 360f));
        var chars = _text.AsSpan();
        foreach (ref readonly var l in labels)
        {
            if (l.Distance <= 0.1f)
                continue;
            float size = l.WorldHeight * pixelsPerUnitAtOne / l.Distance;
            var text = chars.Slice(l.TextStart, l.TextLength);
            if (size < 2f)
                continue;
            DrawStyled(fonts, text, l.Screen, size, l.Style, l.Icon, l.Colour, l.Background);
        }
    }

    private static void DrawStyled(FontLibrary fonts, ReadOnlySpan<char> text, Vector2 centre, float size, WorldTextStyle style,
        WorldTextIcon icon, Color colour, Color background)
    {
        switch (style)
        {
            case WorldTextStyle.Panel:
                DrawPanel(fonts, text, centre, size, colour, background, icon, 0.5f);
                break;
            case WorldTextStyle.Pill:
                DrawPanel(fonts, text, centre, size, colour, background, icon, 1f);
                break;
            case WorldTextStyle.Shadowed:
            {
                var extent = fonts.Measure(text, size);
                var shadow = new Color((byte)30, (byte)40, (byte)70, (byte)(150 * colour.A / 255));
                fonts.DrawWithShadow(text, centre - extent * 0.5f, size, colour, shadow);
                break;
            }
            default:
                fonts.DrawCentred(text, centre, size, colour);
                break;
        }
    }

    /// <summary>Text on a rounded panel (roundness 1 makes a pill), with an optional coin before it and a soft shadow below.</summary>
    private static void DrawPanel(FontLibrary fonts, ReadOnlySpan<char> text, Vector2 centre, float size, Color colour, Color background,
        WorldTextIcon icon, float roundness)
    {
        var extent = fonts.Measure(text, size);
        bool coin = icon == WorldTextIcon.Coin;
        float coinSize = coin ? size * 1.05f : 0f, pad = size * (roundness >= 1f ? 0.45f : 0.35f), gap = coin ? size * 0.25f : 0f;
        float width = pad + coinSize + gap + extent.X + pad * (coin ? 1.2f : 1f);
        float height = size * (roundness >= 1f ? 1.35f : 1.6f);
        // A sign whose stand is on screen is read whole: one poking past a side edge slides in (a wide or narrow
        // window cuts the room's last signs otherwise); one whose stand is off screen stays where it is.
        float left = centre.X - width * 0.5f;
        float screenWidth = Raylib.GetScreenWidth(), margin = size * 0.25f;
        if (centre.X >= 0f && centre.X <= screenWidth)
            left = Math.Clamp(left, margin, MathF.Max(margin, screenWidth - margin - width));
        centre.X = left + width * 0.5f;
        var panel = new Rectangle(left, centre.Y - height * 0.5f, width, height);
        var shade = new Color((byte)20, (byte)30, (byte)60, (byte)(65 * background.A / 255));
        CurveSegments.DrawRounded(new Rectangle(panel.X, panel.Y + size * 0.12f, panel.Width, panel.Height), roundness, shade);
        CurveSegments.DrawRounded(panel, roundness, background);
        float x = panel.X + pad;
        if (coin)
        {
            CoinIcon.Draw(new Vector2(x + coinSize * 0.5f, centre.Y), coinSize * 0.5f);
            x += coinSize + gap;
        }
        fonts.Draw(text, new Vector2(x, centre.Y - extent.Y * 0.55f), size, colour);
    }
}

/// <summary>The coin drawn beside prices and the money counter.</summary>
internal static class CoinIcon
{
    public static void Draw(Vector2 centre, float radius)
    {
        CurveSegments.DrawCircle(centre + new Vector2(0, radius * 0.12f), radius, new Color(196, 128, 18, 255));
        CurveSegments.DrawCircle(centre, radius, new Color(255, 200, 46, 255));
        CurveSegments.DrawCircle(centre, radius * 0.68f, new Color(245, 170, 30, 255));
        CurveSegments.DrawCircle(centre - new Vector2(radius * 0.08f, radius * 0.08f), radius * 0.56f, new Color(255, 214, 80, 255));
    }
}
