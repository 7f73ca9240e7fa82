using System.Numerics;
using HatchLab.Desktop.Text;
using HatchLab.Engine;
using HatchLab.Engine.Input;
using HatchLab.Engine.UI;
using Raylib_cs;
using EngineText = HatchLab.Engine.UI.Text;
using EngineImage = HatchLab.Engine.UI.Image;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// Draws the UI model: world canvases as boards in the 3D view (price signs, life bars), then the screen canvases
/// back to front with the joystick on top. Elements come from the layout pass of the world's <see cref="UISystem"/>;
/// images are plain, rounded or round shapes (or sprites from content/Sprites), fills cut them, texts use the bundled
/// font with alignment, wrapping, best fit, bold and outline (outlined ones from a cached texture, see <see cref="OutlinedTexts"/>). Nothing here allocates once texts and sprites are known.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontLibrary _fonts;
    private readonly SpriteLibrary _sprites;
    private readonly TextWrap _wrap = new();
    private readonly OutlinedTexts _outlined;
    // World canvases are drawn inside the 3D view, where outlined texts cannot be drawn into their textures.
    private bool _inWorld;
    // The device the player used last, whose glyphs the boards and screens show this frame.
    private InputDevice _device = InputDevice.Pointer;
    private readonly Dictionary<EngineText, FittedSize> _fitted = new(ReferenceEqualityComparer.Instance);
    private readonly Func<float, bool> _fits;
    private CanvasOrder[] _order = new CanvasOrder[32];
    private int _width, _height;
    // The text being fitted, read by the cached predicate so best fit needs no closure per call.
    private EngineText? _fitting;
    private Vector2 _fitBox, _fitScale;

    private readonly record struct FittedSize(string Text, IReadOnlyList<string> Also, Vector2 Box, float Size);

    private readonly record struct CanvasOrder(float ViewDistance, int Index) : IHasViewDistance;

    public UiRenderer(FontLibrary fonts, SpriteLibrary sprites)
    {
        _fonts = fonts;
        _sprites = sprites;
        _fits = Fits;
        _outlined = new OutlinedTexts(fonts);
    }

    /// <summary>Draws the world canvases; call between BeginMode3D and EndMode3D, after the scene.</summary>
    public void DrawWorldCanvases(World world, in Camera3D camera, Quaternion cameraRotation)
    {
        var ui = world.GetSystem<UISystem>();
        if (ui is null || ui.WorldCanvases.Count == 0)
            return;
        _device = world.GetSystem<UIFocus>()?.LastDevice ?? InputDevice.Pointer;
        Rlgl.DrawRenderBatchActive();
        // Boards stay readable over the scene, and their quads are wound for a y-down screen.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var canvases = ui.WorldCanvases;
        // Farthest first, so nearer boards cover farther ones.
        if (_order.Length < canvases.Count) _order = new CanvasOrder[canvases.Count * 2];
        var eye = Handedness.FromRaylib(camera.Position);
        for (int c = 0; c < canvases.Count; c++)
            _order[c] = new CanvasOrder(Vector3.DistanceSquared(canvases[c].Transform.Position, eye), c);
        FarthestFirst.Sort(_order.AsSpan(0, canvases.Count));
        _inWorld = true;
        var forward = Vector3.Normalize(Handedness.FromRaylib(camera.Target) - eye);
        float pixelsPerUnitAtOne = Screen.Height / (2f * MathF.Tan(camera.FovY * MathF.PI / 360f));
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[_order[c].Index];
            var board = BoardMatrix(canvas, cameraRotation, ReadableBoost(canvas, eye, forward, pixelsPerUnitAtOne));
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(board));
            DrawNodes(canvas.Nodes);
            Rlgl.PopMatrix();
        }
        _inWorld = false;
        // The batch transforms each board's vertices as they are added, so every board shares one batch; it only
        // has to reach the GPU before depth testing and culling come back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Where a world canvas's pixels (x right, y down from its top-left corner, any z) land in raylib's space, for a
    /// camera turned by <paramref name="cameraRotation"/>. Z is flattened: raylib gives each 2D draw a small depth
    /// of its own, which must not push the board off its plane.
    /// </summary>
    public static Matrix4x4 BoardMatrix(Canvas canvas, Quaternion cameraRotation, float boost = 1f)
    {
        float ppu = canvas.pixelsPerUnit > 0 ? canvas.pixelsPerUnit : 1;
        var size = canvas.worldSize * ppu;
        var t = canvas.Transform;
        var scale = t.LossyScale * boost;
        var board = Matrix4x4.CreateTranslation(-size.X * 0.5f, -size.Y * 0.5f, 0)
            * Matrix4x4.CreateScale(scale.X / ppu, -scale.Y / ppu, 0)
            * Matrix4x4.CreateFromQuaternion(canvas.BoardRotation(cameraRotation))
            * Matrix4x4.CreateTranslation(t.Position);
        return Handedness.ToRaylib(board);
    }

    /// <summary>Texts on boards that turn to the camera are drawn at least this many window pixels tall.</summary>
    public const float SMALLEST_WORLD_TEXT = 12f;

    /// <summary>
    /// How much a board turned to the camera grows around its centre so that its smallest text stays
    /// <see cref="SMALLEST_WORLD_TEXT"/> pixels tall however far the camera is (a life bar over a small creature seen
    /// by the fight's wide shot); 1 for boards near enough, and for boards fixed in the world. <paramref name="eye"/>
    /// and <paramref name="forward"/> are the camera's, in the game's world; <paramref name="pixelsPerUnitAtOne"/> is
    /// the window pixels one world unit takes one unit in front of the camera.
    /// </summary>
    public float ReadableBoost(Canvas canvas, Vector3 eye, Vector3 forward, float pixelsPerUnitAtOne)
    {
        if (!canvas.faceCamera) return 1f;
        float depth = Vector3.Dot(canvas.Transform.Position - eye, forward);
        if (depth <= 0.1f) return 1f;
        float smallest = float.MaxValue;
        var nodes = canvas.Nodes;
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i].IsVisible && nodes[i].Graphic is EngineText { text.Length: > 0 } text)
                smallest = MathF.Min(smallest, DrawnSize(text, nodes[i]));
        if (smallest == float.MaxValue) return 1f;
        float ppu = canvas.pixelsPerUnit > 0 ? canvas.pixelsPerUnit : 1;
        float onScreen = smallest * canvas.Transform.LossyScale.Y / ppu * pixelsPerUnitAtOne / depth;
        return onScreen >= SMALLEST_WORLD_TEXT ? 1f : SMALLEST_WORLD_TEXT / onScreen;
    }

    /// <summary>Draws the screen canvases and the joystick over the scene; call after EndMode3D.</summary>
    public void DrawScreen(World world)
    {
        // The first-use hint lies under the menus (a button over it wins); the held stick is drawn over everything.
        var stick = world.GetSystem<InputSystem>()?.Joystick;
        var focus = world.GetSystem<UIFocus>();
        var device = _device = focus?.LastDevice ?? InputDevice.Pointer;
        if (stick is not null && stick.IsActiveAndEnabled && !stick.IsVisible)
            JoystickDrawing.Draw(stick, _fonts, device);
        var ui = world.GetSystem<UISystem>();
        if (ui is not null)
        {
            // The window may have changed size since the frame's layout pass.
            if (_width != Screen.Width || _height != Screen.Height)
            {
                _width = Screen.Width;
                _height = Screen.Height;
                ui.Refresh();
            }
            var canvases = ui.ScreenCanvases;
            for (int c = 0; c < canvases.Count; c++)
                DrawNodes(canvases[c].Nodes);
            if (focus is { IsVisible: true, Focused: { } focused })
            {
                DrawFocus(focused.LastRect);
                DeviceGlyphs.Press(_fonts, device, focused.LastRect);
            }
        }
        if (stick is not null && stick.IsActiveAndEnabled && stick.IsVisible)
            JoystickDrawing.Draw(stick, _fonts);
    }

    /// <summary>
    /// The keyboard and gamepad focus: a thick light ring with a dark edge around the control, seen on light and dark
    /// panels alike, thicker in high contrast.
    /// </summary>
    private static void DrawFocus(PixelRect r)
    {
        float unit = MathF.Max(1f, MathF.Min(Screen.Width, Screen.Height) / 720f);
        float thick = (HighContrast.On ? 6f : 4f) * unit, gap = 4f * unit;
        var ring = new Rectangle(r.X - gap - thick, r.Y - gap - thick, r.Width + 2 * (gap + thick), r.Height + 2 * (gap + thick));
        float roundness = MathF.Min(1f, 24f * unit * 2f / MathF.Min(ring.Width, ring.Height));
        var edge = new Rectangle(ring.X - unit * 2, ring.Y - unit * 2, ring.Width + unit * 4, ring.Height + unit * 4);
        Raylib.DrawRectangleRoundedLinesEx(edge, roundness, 12, thick + unit * 4, new Color(20, 28, 46, 255));
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 12, thick, new Color(255, 236, 120, 255));
    }

    private void DrawNodes(IReadOnlyList<UINode> nodes)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (!n.IsVisible)
                continue;
            var colour = ColourBytes.From(n.DrawColor);
            switch (n.Graphic)
            {
                case EngineImage image:
                    if (!CoveredImages.IsHiddenByNext(nodes, i)) DrawImage(image, n, colour);
                    break;
                case EngineText text:
                    DrawText(text, n, colour);
                    break;
                case InputGlyph glyph:
                    DeviceGlyphs.Action(_fonts, glyph.action, _device, n.Rect, colour.A / 255f);
                    break;
            }
        }
    }

    private void DrawImage(EngineImage image, in UINode n, Color colour)
    {
        var full = n.Rect;
        if (image.sprite.Length > 0 && _sprites.Get(image.sprite) is { } texture)
        {
            var shown = image.FilledRect(full);
            float u0 = (shown.X - full.X) / full.Width, v0 = (shown.Y - full.Y) / full.Height;
            var source = new Rectangle(u0 * texture.Width, v0 * texture.Height, shown.Width / full.Width * texture.Width, shown.Height / full.Height * texture.Height);
            Raylib.DrawTexturePro(texture, source, Rect(shown), Vector2.Zero, 0, colour);
            return;
        }
        if (image.fillMethod == FillMethod.Radial360)
        {
            float amount = image.FillAmount;
            if (amount <= 0) return;
            var centre = new Vector2(full.Center.X, full.Center.Y);
            float radius = MathF.Min(full.Width, full.Height) * 0.5f;
            // raylib's angles run clockwise on screen from +x; the fill starts at the top.
            float start = -90f, sweep = 360f * amount;
            if (image.fillFromEnd) Raylib.DrawCircleSector(centre, radius, start - sweep, start, CurveSegments.Circle(radius), colour);
            else Raylib.DrawCircleSector(centre, radius, start, start + sweep, CurveSegments.Circle(radius), colour);
            return;
        }
        var r = image.FilledRect(full);
        if (r.IsEmpty) return;
        switch (image.shape)
        {
            case ImageShape.Circle:
                if (MathF.Abs(r.Width - r.Height) < 0.5f) CurveSegments.DrawCircle(new Vector2(r.Center.X, r.Center.Y), r.Width * 0.5f, colour);
                else Raylib.DrawEllipse((int)MathF.Round(r.Center.X), (int)MathF.Round(r.Center.Y), r.Width * 0.5f, r.Height * 0.5f, colour);
                break;
            case ImageShape.RoundedRect:
            {
                float radius = image.cornerRadius * MathF.Min(n.Scale.X, n.Scale.Y);
                float shortSide = MathF.Min(r.Width, r.Height);
                float roundness = shortSide > 0 ? Math.Clamp(radius * 2f / shortSide, 0f, 1f) : 0f;
                if (roundness <= 0f) Raylib.DrawRectangleRec(Rect(r), colour);
                else CurveSegments.DrawRounded(Rect(r), roundness, colour);
                break;
            }
            default:
                Raylib.DrawRectangleRec(Rect(r), colour);
                break;
        }
    }

    private void DrawText(EngineText text, in UINode n, Color colour)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        var r = n.Rect;
        float unit = n.Scale.Y;
        float size = DrawnSize(text, n);
        if (size < 1f) return;
        ReadOnlySpan<char> body = text.text;
        if (text.wrap) body = _wrap.Wrap(_fonts, body, size, r.Width);
        var extent = _fonts.Measure(body, size, text.lineSpacing);
        float ax = (int)text.alignment % 3 * 0.5f, ay = (int)text.alignment / 3 * 0.5f;
        var at = new Vector2(r.X + (r.Width - extent.X) * ax, r.Y + (r.Height - extent.Y) * ay);
        // High contrast: every text, on screen and on the world's boards, gets a dark edge, twice as wide where it had
        // one already.
        bool contrast = HighContrast.On;
        float w = MathF.Max(1f, text.outlineWidth * unit * (contrast ? 2f : 1f));
        var edge = contrast && !text.outline ? new Color((byte)16, (byte)20, (byte)34, colour.A) : ColourBytes.From(text.outlineColor);
        var style = new OutlinedText(size, colour, edge, w, text.bold, text.lineSpacing, ax);
        if (text.outline || contrast)
        {
            _outlined.Draw(text, body, at, style, canRender: !_inWorld);
            return;
        }
        OutlinedTexts.DrawRun(_fonts, body, at, style, colour);
    }

    /// <summary>How tall <paramref name="text"/> is drawn, in window pixels: its fitted size with best fit, else its font size.</summary>
    internal float DrawnSize(EngineText text, in UINode n) => (text.bestFit ? FittedSizeOf(text, n.Rect, n.Scale) : text.fontSize) * n.Scale.Y;

    private float FittedSizeOf(EngineText text, PixelRect r, Vector2 scale)
    {
        var box = new Vector2(r.Width, r.Height);
        if (_fitted.TryGetValue(text, out var cached) && ReferenceEquals(cached.Text, text.text) && ReferenceEquals(cached.Also, text.FitsAlso) && cached.Box == box)
            return cached.Size;
        _fitting = text;
        _fitBox = box;
        _fitScale = scale;
        float size = TextFit.SizeFor(text, _fits);
        _fitting = null;
        _fitted[text] = new FittedSize(text.text, text.FitsAlso, box, size);
        return size;
    }

    private bool Fits(float canvasSize)
    {
        var text = _fitting!;
        float size = canvasSize * _fitScale.Y;
        if (!FitsBox(text.text, text, size)) return false;
        // The same label in the other languages must fit at this size too.
        var also = text.FitsAlso;
        for (int i = 0; i < also.Count; i++)
            if (!FitsBox(also[i], text, size)) return false;
        return true;
    }

    private bool FitsBox(string content, EngineText text, float size)
    {
        ReadOnlySpan<char> body = content;
        if (text.wrap) body = _wrap.Wrap(_fonts, body, size, _fitBox.X);
        var extent = _fonts.Measure(body, size, text.lineSpacing);
        return extent.X <= _fitBox.X + 0.5f && extent.Y <= _fitBox.Y + 0.5f;
    }

    private static Rectangle Rect(PixelRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>Forgets cached sizes of texts that are gone, so the cache does not hold destroyed objects.</summary>
    public void Prune()
    {
        foreach (var (text, _) in _fitted)
            if (text.IsDestroyed) _fitted.Remove(text);
        _outlined.Prune();
    }

    public void Dispose()
    {
        _fitted.Clear();
        _outlined.Dispose();
    }
}
