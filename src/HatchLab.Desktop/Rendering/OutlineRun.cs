using System.Numerics;
using HatchLab.Desktop.Text;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// A text's outline in one run of glyphs: each pixel of a glyph's quad gathers the coverage of the eight copies (and
/// their bold twins) that <see cref="OutlinedTexts.DrawPasses"/> would draw around it, and is blended once in the
/// outline's colour. Copies of one colour laid over each other leave one minus the product of what each lets
/// through, which is what this works out, so the outline looks as the passes drew it; the fill then goes on top as
/// before. Drawn where outlined texts cannot come from a texture: on world boards (the fighters' life bars), where
/// the passes were most of the boards' cost to a software renderer.
/// </summary>
internal sealed unsafe class OutlineRun : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 outlineColour;
        // The outline's width and the bold copy's offset, in texels of the glyph atlas.
        uniform float outlineTexels;
        uniform float boldTexels;
        out vec4 finalColor;
        void main()
        {
            vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
            vec2 bold = vec2(boldTexels * texel.x, 0.0);
            float through = 1.0;
            for (int k = 0; k < 8; k++)
            {
                float angle = float(k) * 0.785398163;
                // The copy moved by o on screen shows here what the glyph has at o's opposite.
                vec2 uv = fragTexCoord - vec2(cos(angle), sin(angle)) * outlineTexels * texel;
                through *= 1.0 - outlineColour.a * texture(texture0, uv).a;
                if (boldTexels > 0.0) through *= 1.0 - outlineColour.a * texture(texture0, uv - bold).a;
            }
            finalColor = vec4(outlineColour.rgb, 1.0 - through);
        }
        """;

    // Built at the first outline drawn: the opening screen has none, and a launch should not wait for it.
    private ShaderProgram? _program;
    private int _colour, _width, _bold;

    private ShaderProgram Program()
    {
        if (_program is not null) return _program;
        _program = ShaderProgram.Compile("text outline", Vertex, Fragment);
        _colour = _program.Uniform("outlineColour");
        _width = _program.Uniform("outlineTexels");
        _bold = _program.Uniform("boldTexels");
        return _program;
    }

    /// <summary>
    /// Draws the outline of <paramref name="body"/> in <paramref name="outline"/>, then its fill; false (nothing drawn)
    /// when its glyphs come from more than one baked size or the outline reaches past the glyphs' padding.
    /// </summary>
    public bool TryDraw(FontLibrary fonts, ReadOnlySpan<char> body, Vector2 at, in OutlinedText text, Color fill, Color outline)
    {
        int baseSize = fonts.BaseSizeOf(body, text.Size);
        if (baseSize == 0) return false;
        float texelsPerPixel = baseSize / text.Size;
        float width = text.Width * texelsPerPixel;
        float bold = text.Bold ? OutlinedTexts.BoldOffset(text.Size) * texelsPerPixel : 0f;
        if (width + bold > FontLibrary.GlyphPadding) return false;
        var shader = Program().Shader;
        Raylib.BeginShaderMode(shader);
        var colour = new Vector4(outline.R, outline.G, outline.B, outline.A) / 255f;
        Raylib.SetShaderValue(shader, _colour, colour, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, _width, width, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _bold, bold, ShaderUniformDataType.Float);
        fonts.Draw(body, at, text.Size, Color.White, text.LineSpacing, text.Align);
        Raylib.EndShaderMode();
        OutlinedTexts.DrawRun(fonts, body, at, text, fill);
        return true;
    }

    public void Dispose() => _program?.Dispose();
}
