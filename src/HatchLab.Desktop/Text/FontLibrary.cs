using System.Numerics;
using System.Text;
using HatchLab.Desktop.Platform;
using Raylib_cs;

namespace HatchLab.Desktop.Text;

/// <summary>
/// The bundled UI font baked at a few sizes. Text is drawn glyph by glyph from our own code point
/// table, so drawing a span of characters neither marshals strings nor allocates. Each draw uses the
/// smallest baked size at least as large as the one asked for, scaled down with trilinear filtering,
/// which keeps small and large text crisp; a character the large size does not carry comes from the small one.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Extra space between lines, as a share of the text size.</summary>
    public const float LineGap = 0.2f;

    /// <summary>Empty texels around each glyph in the atlases, which filtering and drawn outlines may reach into.</summary>
    public const int GlyphPadding = 4;

    private readonly BakedFont[] _fonts;

    private FontLibrary(BakedFont[] fonts) => _fonts = fonts;

    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "HatchLab.ttf");
    public static string DefaultCodepointsPath => Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "HatchLab.codepoints");

    /// <summary>Loads the font at each size in <paramref name="sizes"/>; needs an open window. Falls back to raylib's built-in font when the file is missing.</summary>
    public static FontLibrary Load(string fontPath, string codepointsPath, ReadOnlySpan<int> sizes, Action<string> log) =>
        Bake(fontPath, codepointsPath, sizes, log, log).Upload();

    /// <summary>
    /// Rasterises the glyphs and packs the atlases of every size, without touching the GPU, so it may run on another
    /// thread while the window opens and the scene loads; <see cref="BakedFonts.Upload"/> then makes the library.
    /// A missing file goes to <paramref name="noteMissing"/>: the content check warns of it already.
    /// </summary>
    public static BakedFonts Bake(string fontPath, string codepointsPath, ReadOnlySpan<int> sizes, Action<string> log, Action<string> noteMissing)
    {
        if (sizes.IsEmpty)
            throw new ArgumentException("Bake the font at one size at least.", nameof(sizes));
        if (!File.Exists(fontPath) || !File.Exists(codepointsPath))
        {
            noteMissing($"Font: '{fontPath}' or its code point list is missing; using raylib's built-in font.");
            return new BakedFonts([]);
        }
        var codepoints = CodepointList.Parse(File.ReadAllText(codepointsPath), log);
        var fileData = File.ReadAllBytes(fontPath);
        // The rasteriser trusts the file and may crash on a damaged one; baking starts before the content check ends.
        if (HatchLab.Engine.Content.FontFile.Problem(fileData) is { } problem)
        {
            log($"Font: '{fontPath}' is not a usable font ({problem}); using raylib's built-in font.");
            return new BakedFonts([]);
        }
        var sorted = sizes.ToArray();
        Array.Sort(sorted);
        var atlases = new BakedFonts.Atlas[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            // The smallest size carries every character; larger ones only what large titles use, which keeps
            // their atlases (and the memory a software renderer spends on them) a fraction of the full set.
            var set = i == 0 ? codepoints : Array.FindAll(codepoints, TitleCharacters);
            atlases[i] = BakedFonts.Atlas.Rasterise(fileData, sorted[i], set.Length > 0 ? set : codepoints);
        }
        return new BakedFonts(atlases);
    }

    /// <summary>The characters of large titles: Latin with its accents, the Russian alphabet, the level label's signs and the arrows.</summary>
    private static bool IsTitleCharacter(int cp) =>
        cp <= 0x00FF || (cp >= 0x0400 && cp <= 0x045F) || cp is 0x2026 or 0x20AC or 0x5173 or 0x5361 || (cp >= 0x2190 && cp <= 0x25FF);

    private static readonly Predicate<int> TitleCharacters = IsTitleCharacter;

    /// <summary>Fonts rasterised and packed in memory, waiting for their textures.</summary>
    public sealed unsafe class BakedFonts
    {
        private readonly Atlas[] _atlases;

        internal BakedFonts(Atlas[] atlases) => _atlases = atlases;

        internal readonly struct Atlas
        {
            public readonly int Size;
            public readonly int Count;
            public readonly GlyphInfo* Glyphs;
            public readonly Rectangle* Recs;
            public readonly Image Image;

            private Atlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image image)
            {
                Size = size;
                Count = count;
                Glyphs = glyphs;
                Recs = recs;
                Image = image;
            }

            public static Atlas Rasterise(byte[] fileData, int size, int[] codepoints)
            {
                GlyphInfo* glyphs;
                fixed (byte* data = fileData)
                fixed (int* points = codepoints)
                    glyphs = Raylib.LoadFontData(data, fileData.Length, size, points, codepoints.Length, FontType.Default);
                if (glyphs == null)
                    return default;
                Rectangle* recs = null;
                // Packed tightly: the large title size took a 2048×1024 atlas from raylib's packer.
                var image = GlyphAtlas.Pack(glyphs, codepoints.Length, size, GlyphPadding, out recs)
                    ?? Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
                // Each glyph's own bitmap is in the atlas now; only the atlas is drawn from.
                for (int g = 0; g < codepoints.Length; g++)
                {
                    Raylib.UnloadImage(glyphs[g].Image);
                    glyphs[g].Image = default;
                }
                // The mipmaps that keep scaled-down text smooth are made here too: a software renderer is slow at
                // making them from the texture.
                Raylib.ImageMipmaps(&image);
                return new Atlas(size, codepoints.Length, glyphs, recs, image);
            }
        }

        /// <summary>Makes the atlases into textures (needs the window's GL context) and returns the library.</summary>
        public FontLibrary Upload()
        {
            var fonts = new List<BakedFont>(_atlases.Length);
            foreach (var a in _atlases)
            {
                // A font file raylib cannot read leaves that size out.
                if (a.Glyphs == null) continue;
                var font = new Font
                {
                    BaseSize = a.Size,
                    GlyphCount = a.Count,
                    GlyphPadding = GlyphPadding,
                    Glyphs = a.Glyphs,
                    Recs = a.Recs,
                    Texture = LoadAtlas(a.Image),
                };
                Raylib.UnloadImage(a.Image);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                // Shapes keep raylib's own white texel: drawn from a spot of the atlas, every pixel of a panel or
                // banner paid for the atlas's filtering, a tenth of a fight's screen layers.
                fonts.Add(BakedFont.From(font, owned: true));
            }
            if (fonts.Count == 0)
                return new FontLibrary([BakedFont.From(Raylib.GetFontDefault(), owned: false)]);
            return new FontLibrary([.. fonts]);
        }

        /// <summary>
        /// The library for measuring only, with no textures and no window: what a layout check needs to know how large
        /// each text is drawn. Its glyph data is never freed, so it is for checks and tools, not for a running game.
        /// </summary>
        public FontLibrary ForMeasuring()
        {
            var fonts = new List<BakedFont>(_atlases.Length);
            foreach (var a in _atlases)
            {
                if (a.Glyphs == null) continue;
                fonts.Add(BakedFont.From(new Font { BaseSize = a.Size, GlyphCount = a.Count, GlyphPadding = GlyphPadding, Glyphs = a.Glyphs, Recs = a.Recs }, owned: false));
            }
            return new FontLibrary([.. fonts]);
        }

        /// <summary>A coverage atlas reads as white with the coverage as alpha, swizzled where the context can.</summary>
        private static Texture2D LoadAtlas(Image atlas)
        {
            if (atlas.Format != PixelFormat.UncompressedGrayscale) return Raylib.LoadTextureFromImage(atlas);
            if (CoverageTextures.Supported)
            {
                var texture = Raylib.LoadTextureFromImage(atlas);
                CoverageTextures.ShowRedAsAlpha(texture);
                return texture;
            }
            var white = GlyphAtlas.WhiteWithAlpha(atlas);
            try { return Raylib.LoadTextureFromImage(white); }
            finally { Raylib.UnloadImage(white); }
        }
    }

    /// <summary>The size of <paramref name="text"/> drawn at <paramref name="size"/> pixels; new lines start new rows.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size) => Measure(text, size, 1f);

    /// <summary>As <see cref="Measure(ReadOnlySpan{char}, float)"/>, with the rows <paramref name="lineSpacing"/> times their usual distance apart.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, float lineSpacing)
    {
        var font = Pick(size);
        float width = 0;
        int lines = 0;
        int i = 0;
        bool more;
        do
        {
            width = Math.Max(width, RowWidth(font, text, size, ref i, out more));
            lines++;
        } while (more);
        return new Vector2(width, size * lines + (size * (1 + LineGap) * lineSpacing - size) * (lines - 1));
    }

    /// <summary>The width of the first <paramref name="text"/> row (up to a new line) at <paramref name="size"/>.</summary>
    public float Advance(ReadOnlySpan<char> text, float size)
    {
        int i = 0;
        return RowWidth(Pick(size), text, size, ref i, out _);
    }

    /// <summary>
    /// The width of the row of <paramref name="text"/> that starts at <paramref name="i"/>; <paramref name="i"/> moves
    /// past the row and its new line, and <paramref name="newLine"/> says whether one ended it.
    /// </summary>
    private float RowWidth(BakedFont font, ReadOnlySpan<char> text, float size, ref int i, out bool newLine)
    {
        float width = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += used;
            if (rune.Value == '\n')
            {
                newLine = true;
                return width;
            }
            width += AdvanceOf(font, rune.Value, size);
        }
        newLine = false;
        return width;
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color colour) => Draw(text, position, size, colour, 1f, 0f);

    /// <summary>
    /// Draws <paramref name="text"/> from its top-left corner; rows are <paramref name="lineSpacing"/> times their usual
    /// distance apart, and each row is shifted right by <paramref name="align"/> (0 left, 0.5 centred, 1 right) of the
    /// room it leaves in the widest row.
    /// </summary>
    public unsafe void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color colour, float lineSpacing, float align)
    {
        var picked = Pick(size);
        float widest = align > 0 ? Measure(text, size).X : 0;
        float x = position.X + (align > 0 ? (widest - Advance(text, size)) * align : 0), y = position.Y;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += used;
            if (rune.Value == '\n')
            {
                x = position.X + (align > 0 ? (widest - Advance(text[i..], size)) * align : 0);
                y += size * (1 + LineGap) * lineSpacing;
                continue;
            }
            var font = Carrying(picked, rune.Value);
            float scale = size / font.Font.BaseSize;
            float padding = font.Font.GlyphPadding;
            int index = font.IndexOf(rune.Value);
            var glyph = font.Font.Glyphs[index];
            var rec = font.Font.Recs[index];
            if (rune.Value != ' ' && rec.Width > 0)
            {
                var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2 * padding, rec.Height + 2 * padding);
                var target = new Rectangle(x + (glyph.OffsetX - padding) * scale, y + (glyph.OffsetY - padding) * scale,
                    source.Width * scale, source.Height * scale);
                Raylib.DrawTexturePro(font.Font.Texture, source, target, Vector2.Zero, 0, colour);
            }
            x += font.Advance(rune.Value) * scale;
        }
    }

    /// <summary>Draws text centred on <paramref name="centre"/>.</summary>
    public void DrawCentred(ReadOnlySpan<char> text, Vector2 centre, float size, Color colour)
    {
        var extent = Measure(text, size);
        Draw(text, centre - extent * 0.5f, size, colour);
    }

    /// <summary>Text with a soft drop shadow beneath it: the look of labels that float over the scene.</summary>
    public void DrawWithShadow(ReadOnlySpan<char> text, Vector2 position, float size, Color colour, Color shadow)
    {
        float offset = MathF.Max(1f, size * 0.06f);
        Draw(text, position + new Vector2(0, offset), size, shadow);
        Draw(text, position, size, colour);
    }

    /// <summary>
    /// <paramref name="preferred"/> when it carries <paramref name="codepoint"/>, else the largest size that does: the
    /// large size carries only the letters large titles use, the small one every character.
    /// </summary>
    private BakedFont Carrying(BakedFont preferred, int codepoint)
    {
        if (preferred.Has(codepoint)) return preferred;
        for (int i = _fonts.Length - 1; i >= 0; i--)
            if (_fonts[i].Has(codepoint)) return _fonts[i];
        return preferred;
    }

    private float AdvanceOf(BakedFont preferred, int codepoint, float size)
    {
        var font = Carrying(preferred, codepoint);
        return font.Advance(codepoint) * size / font.Font.BaseSize;
    }

    /// <summary>
    /// The baked size that <see cref="Draw(ReadOnlySpan{char}, Vector2, float, Color, float, float)"/> takes every glyph of
    /// <paramref name="text"/> from at <paramref name="size"/>, or 0 when some come from another size.
    /// </summary>
    public int BaseSizeOf(ReadOnlySpan<char> text, float size)
    {
        var picked = Pick(size);
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += used;
            if (rune.Value != '\n' && !ReferenceEquals(Carrying(picked, rune.Value), picked)) return 0;
        }
        return picked.Font.BaseSize;
    }

    private BakedFont Pick(float size)
    {
        foreach (var f in _fonts)
            if (f.Font.BaseSize >= size * 0.95f)
                return f;
        return _fonts[^1];
    }

    public void Dispose()
    {
        foreach (var f in _fonts)
            if (f.Owned)
                Raylib.UnloadFont(f.Font);
    }

    private sealed unsafe class BakedFont
    {
        private readonly Dictionary<int, int> _indexByCodepoint;
        private readonly int _fallback;

        private BakedFont(Font font, bool owned)
        {
            Font = font;
            Owned = owned;
            _indexByCodepoint = new Dictionary<int, int>(font.GlyphCount);
            for (int i = 0; i < font.GlyphCount; i++)
                _indexByCodepoint.TryAdd(font.Glyphs[i].Value, i);
            _fallback = _indexByCodepoint.TryGetValue('?', out int q) ? q : 0;
        }

        public Font Font { get; }
        public bool Owned { get; }

        public static BakedFont From(Font font, bool owned) => new(font, owned);

        public int IndexOf(int codepoint) => _indexByCodepoint.TryGetValue(codepoint, out int i) ? i : _fallback;

        public bool Has(int codepoint) => _indexByCodepoint.ContainsKey(codepoint);

        public float Advance(int codepoint)
        {
            int i = IndexOf(codepoint);
            int advance = Font.Glyphs[i].AdvanceX;
            return advance != 0 ? advance : Font.Recs[i].Width;
        }
    }
}
