using System.Numerics;
using HatchLab.Desktop.Text;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// Outlined texts (titles, button labels, the money counter) drawn from a texture each: the outline's eight offset
/// copies and the fill are drawn into it once, and again only when the text, its size or its colours change. Fading
/// tints the texture instead of redrawing it. The textures are drawn with premultiplied alpha, so soft glyph edges
/// keep their colour over the scene.
/// </summary>
internal sealed class OutlinedTexts : IDisposable
{
    private sealed class Entry
    {
        public char[] Body = new char[32];
        public int Length = -1;
        public float Size, Width, LineSpacing, Align;
        public Color Fill, Outline;
        public bool Bold;
        public RenderTexture2D Target;
        public Vector2 Extent, Pad;
        public bool Ready;
        public bool Used;

        public bool Shows(ReadOnlySpan<char> body, in OutlinedText t) =>
            Ready && Length == body.Length && body.SequenceEqual(Body.AsSpan(0, Length)) && Size == t.Size && Width == t.Width
            && LineSpacing == t.LineSpacing && Align == t.Align && Bold == t.Bold && SameHue(Fill, t.Fill) && SameHue(Outline, t.Outline) && Outline.A == t.Outline.A;
    }

    private readonly Dictionary<object, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _gone = new();
    private readonly FontLibrary _fonts;
    private readonly OutlineRun _run = new();

    public OutlinedTexts(FontLibrary fonts) => _fonts = fonts;

    /// <summary>Textures drawn anew since the start (a text that changes every frame would show here).</summary>
    public int Renders { get; private set; }

    public int Count => _entries.Count;

    /// <summary>
    /// Draws <paramref name="body"/> with its outline at <paramref name="at"/> (top-left of the text itself), remembering it
    /// under <paramref name="key"/>. <paramref name="canRender"/> is false inside the 3D view, where the texture cannot be
    /// drawn into: a text seen there for the first time is drawn in passes and gets its texture in the next 2D pass.
    /// </summary>
    public void Draw(object key, ReadOnlySpan<char> body, Vector2 at, in OutlinedText text, bool canRender)
    {
        if (!_entries.TryGetValue(key, out var entry))
            _entries[key] = entry = new Entry();
        entry.Used = true;
        if (!entry.Shows(body, text))
        {
            if (!canRender)
            {
                var outline = text.Outline with { A = (byte)(text.Outline.A * text.Fill.A / 255) };
                if (!_run.TryDraw(_fonts, body, at, text, text.Fill, outline))
                    DrawPasses(_fonts, body, at, text, text.Fill, outline);
                return;
            }
            Render(entry, body, text);
        }
        // The texture holds the text at full opacity; the fade is a premultiplied tint.
        byte a = text.Fill.A;
        var tint = new Color(a, a, a, a);
        var source = new Rectangle(0, 0, entry.Target.Texture.Width, -entry.Target.Texture.Height);
        var target = new Rectangle(MathF.Round(at.X - entry.Pad.X), MathF.Round(at.Y - entry.Pad.Y), entry.Target.Texture.Width, entry.Target.Texture.Height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(entry.Target.Texture, source, target, Vector2.Zero, 0, tint);
        Raylib.EndBlendMode();
    }

    /// <summary>The outline as eight copies around the text, then the fill (twice, a hair apart, when bold).</summary>
    public static void DrawPasses(FontLibrary fonts, ReadOnlySpan<char> body, Vector2 at, in OutlinedText text, Color fill, Color outline)
    {
        for (int k = 0; k < 8; k++)
        {
            float angle = k * MathF.PI / 4f;
            DrawRun(fonts, body, at + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * text.Width, text, outline);
        }
        DrawRun(fonts, body, at, text, fill);
    }

    /// <summary>The font has one weight; bold draws it twice, a hair apart.</summary>
    public static void DrawRun(FontLibrary fonts, ReadOnlySpan<char> body, Vector2 at, in OutlinedText text, Color colour)
    {
        fonts.Draw(body, at, text.Size, colour, text.LineSpacing, text.Align);
        if (text.Bold) fonts.Draw(body, at + new Vector2(BoldOffset(text.Size), 0), text.Size, colour, text.LineSpacing, text.Align);
    }

    public static float BoldOffset(float size) => MathF.Max(1f, size * 0.035f);

    private void Render(Entry entry, ReadOnlySpan<char> body, in OutlinedText text)
    {
        if (entry.Body.Length < body.Length) entry.Body = new char[Math.Max(body.Length, entry.Body.Length * 2)];
        body.CopyTo(entry.Body);
        entry.Length = body.Length;
        entry.Size = text.Size;
        entry.Width = text.Width;
        entry.LineSpacing = text.LineSpacing;
        entry.Align = text.Align;
        entry.Bold = text.Bold;
        entry.Fill = text.Fill;
        entry.Outline = text.Outline;

        var extent = _fonts.Measure(body, text.Size, text.LineSpacing);
        // Room for the outline, the bold copy and glyphs that reach past their advance.
        var pad = new Vector2(MathF.Ceiling(text.Width + text.Size * 0.15f) + 1f);
        int width = (int)MathF.Ceiling(extent.X + 2 * pad.X + (text.Bold ? BoldOffset(text.Size) : 0));
        int height = (int)MathF.Ceiling(extent.Y + 2 * pad.Y);
        if (!entry.Ready || entry.Target.Texture.Width < width || entry.Target.Texture.Height < height
            || entry.Target.Texture.Width > width * 2 || entry.Target.Texture.Height > height * 2)
        {
            if (entry.Ready) Raylib.UnloadRenderTexture(entry.Target);
            entry.Target = Raylib.LoadRenderTexture(Math.Max(width, 1), Math.Max(height, 1));
        }
        entry.Extent = extent;
        entry.Pad = pad;
        entry.Ready = true;
        Renders++;

        Raylib.BeginTextureMode(entry.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour is blended as usual, coverage adds up: the texture ends up premultiplied.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var opaque = text with { Fill = text.Fill with { A = 255 } };
        DrawPasses(_fonts, body, pad, opaque, opaque.Fill, text.Outline);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Frees the textures of texts not drawn since the last call.</summary>
    public void Prune()
    {
        foreach (var (key, entry) in _entries)
        {
            if (entry.Used)
            {
                entry.Used = false;
                continue;
            }
            if (entry.Ready) Raylib.UnloadRenderTexture(entry.Target);
            _gone.Add(key);
        }
        foreach (var key in _gone) _entries.Remove(key);
        _gone.Clear();
    }

    // raylib's Color has no typed Equals: the object one boxes both colours every frame.
    private static bool SameHue(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B;

    public void Dispose()
    {
        _run.Dispose();
        foreach (var entry in _entries.Values)
            if (entry.Ready) Raylib.UnloadRenderTexture(entry.Target);
        _entries.Clear();
    }
}

/// <summary>How an outlined text is drawn: size in pixels, fill (its alpha is the fade), outline colour (unfaded) and width, layout.</summary>
internal readonly record struct OutlinedText(float Size, Color Fill, Color Outline, float Width, bool Bold, float LineSpacing, float Align);
