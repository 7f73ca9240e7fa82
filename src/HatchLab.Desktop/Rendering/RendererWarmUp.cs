using System.Numerics;
using HatchLab.Desktop.Platform;
using HatchLab.Desktop.Text;
using HatchLab.Engine.Rendering;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// Draws one of each kind of thing the opening screen holds, too small to see and never shown, while the window is
/// still hidden and the game boots on another thread. A software renderer builds a program for each pairing of
/// shader and drawing state the first time a draw meets it (compiling it, or reading it back from its disk cache),
/// which made the first frame several times slower than the next; met here, that work is done while the player waits
/// for the boot anyway. Only what the laboratory and its home screen draw is met: each pairing costs a first launch
/// tens of milliseconds, and the rest (hoses, particles, the fighters' outlined life numbers) first appear in play.
/// The frame that follows clears what this drew.
/// </summary>
internal static class RendererWarmUp
{
    private const string Sample = "Aa1";

    /// <summary>
    /// Meets every pairing: the world's (solid and see-through parts, shadows, the sky, price signs, boards, the worker
    /// kept in sight) and then the screen's (shapes, texts, outlined texts), or the screen's first; the boards'
    /// pictures last either way. The driver's programs depend on what was drawn before: a picture drawn between the two
    /// parts makes programs for the part after it that differ between the two orders, and the helper process (screen
    /// first) would then build programs the game (world first) never looks up.
    /// </summary>
    public static void Run(SceneRenderer renderer, FontLibrary fonts, bool screenFirst = false)
    {
        Raylib.BeginDrawing();
        if (screenFirst) Screen(fonts);
        World(renderer, fonts);
        if (!screenFirst) Screen(fonts);
        BoardPictures();
        renderer.BeginFrame();
    }

    private static void World(SceneRenderer renderer, FontLibrary fonts)
    {
        var camera = Camera;
        var speck = Matrix4x4.CreateScale(0.001f);
        Raylib.BeginMode3D(camera);
        renderer.BeginFrame();
        for (int slot = 0; slot < ShapeKinds.Count; slot++)
        {
            renderer.Shapes.Push(slot, speck, Solid, Surface.Matte);
            renderer.Shapes.Push(slot, speck, Solid, Surface.Glossy);
        }
        renderer.Shapes.Push(0, speck, SeeThrough, Surface.Matte);
        renderer.Shadows.Push(Vector3.Zero, 0.001f, 0.5f, Solid);
        // Price signs and name pills.
        renderer.Labels.Push(Vector3.Zero, Sample, WorldTextStyle.Panel, WorldTextIcon.Coin, 0.001f, Solid, SeeThrough);
        renderer.Labels.Push(Vector3.Zero, Sample, WorldTextStyle.Pill, WorldTextIcon.None, 0.001f, Solid, SeeThrough);
        // The worker, kept in sight over the labels.
        renderer.PushInSight(0, speck, Solid, Surface.Matte);
        renderer.PushInSight(0, speck, Solid, Surface.Glossy);
        renderer.Draw3D(camera, fonts);
        Boards(fonts);
        Raylib.EndMode3D();
        GlFlush.Now();
        renderer.DrawLabels(fonts, camera);
        Raylib.BeginMode3D(camera);
        renderer.DrawInSight();
        Raylib.EndMode3D();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// The boards over the scene (the machines' fluid symbols): shapes and texts drawn in the world without depth test
    /// or culling.
    /// </summary>
    private static void Boards(FontLibrary fonts)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawRectangleRec(new Rectangle(0, 0, 0.001f, 0.001f), SeeThrough);
        fonts.Draw(Sample, Vector2.Zero, 0.01f, Solid);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    /// <summary>The boards' pictures, with their mipmaps, drawn as the boards draw them.</summary>
    private static void BoardPictures()
    {
        // The fluids' symbols' size and pixel format, as read from their files.
        var image = Raylib.GenImageColor(96, 96, Color.White);
        var texture = PictureMipmaps.FromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0) return;
        Raylib.BeginMode3D(Camera);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, 0.001f, 0.001f), Vector2.Zero, 0, Solid);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
        Raylib.UnloadTexture(texture);
    }

    private static void Screen(FontLibrary fonts)
    {
        // The screen's plain and rounded images and its texts at both font sizes.
        var colour = new Color(255, 255, 255, 128);
        Raylib.DrawRectangle(0, 0, 1, 1, colour);
        Raylib.DrawRectangleRounded(new Rectangle(0, 0, 2, 2), 0.5f, 4, colour);
        fonts.Draw(Sample, Vector2.Zero, 2f, colour);
        fonts.Draw(Sample, Vector2.Zero, 60f, colour);
        // Outlined texts are drawn into a texture of their own, then onto the screen with premultiplied alpha; from
        // both atlases, as the driver builds programs for each atlas's texture (the title, drawn into its texture in
        // the first frame, comes from the large one).
        using (var outlined = new OutlinedTexts(fonts))
        {
            outlined.Draw(outlined, Sample, Vector2.Zero, new OutlinedText(12f, Solid, SeeThrough, 1f, Bold: true, 1f, 0f), canRender: true);
            outlined.Draw(fonts, Sample, Vector2.Zero, new OutlinedText(60f, Solid, SeeThrough, 1f, Bold: true, 1f, 0f), canRender: true);
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static readonly Camera3D Camera = new(new Vector3(0, 10, -10), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
    private static readonly Color Solid = new(200, 200, 200, 255);
    private static readonly Color SeeThrough = new(200, 200, 200, 128);
}
