using HatchLab.Desktop.Text;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// Draws one frame of the 3D world from what callers queued: shape parts, rope hoses, floor
/// shadows, particles and world labels. Callers fill the queues between <see cref="BeginFrame"/> and
/// <see cref="Draw3D"/>; nothing here allocates once the queues have grown to the scene's size.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly ShapeRenderer _shapes;
    private readonly SkyBackdrop _sky = new();
    private readonly GrowableArray<(RopeTube Tube, Color Colour)> _tubes = new(8);
    private FrameView _view;

    public SceneRenderer()
    {
        _shapes = new ShapeRenderer();
        Shadows = new BlobShadows();
        Particles = new ParticleBatch();
        GlowParticles = new ParticleBatch(additive: true);
    }

    public RenderQueue Shapes { get; } = new();
    /// <summary>The parts kept in sight (the worker), drawn again over the labels; and their silhouette, drawn where they are hidden.</summary>
    private readonly RenderQueue _inSight = new(16);
    private readonly RenderQueue _silhouette = new(16);

    /// <summary>The see-through look of a hidden worker: a pale blue shape, unlit, half transparent.</summary>
    public static readonly Color SilhouetteColour = new(150, 200, 255, 130);
    public BlobShadows Shadows { get; }
    public ParticleBatch Particles { get; }
    public ParticleBatch GlowParticles { get; }
    public WorldLabels Labels { get; } = new();
    public FrameLighting Lighting { get; } = new();

    /// <summary>Triangles of the shape parts drawn in the last frame.</summary>
    public int ShapeTriangles => _shapes.Triangles;

    public RopeTube CreateTube(int maxPoints, int sides = 10) => new(maxPoints, sides);

    /// <summary>Queues a tube built this frame (or earlier) to be drawn in the colour given.</summary>
    public void AddTube(RopeTube tube, Color colour) => _tubes.Add((tube, colour));

    public void BeginFrame()
    {
        Shapes.Clear();
        Shadows.Clear();
        Particles.Clear();
        GlowParticles.Clear();
        Labels.Clear();
        _inSight.Clear();
        _silhouette.Clear();
        _tubes.Clear();
    }

    /// <summary>Draws the queued world; call between BeginMode3D and EndMode3D.</summary>
    public void Draw3D(in Camera3D camera, FontLibrary fonts)
    {
        // Anything raylib batched so far must reach the GPU before our own draw calls.
        Rlgl.DrawRenderBatchActive();
        _view = FrameView.Capture(camera);
        _shapes.BeginFrame(_view, Lighting);
        // Solid things replace what is behind them: without blending a software renderer writes their pixels
        // instead of reading each one back to mix it.
        Rlgl.DisableColorBlend();
        _shapes.DrawOpaque(Shapes);

        Rlgl.EnableShader(_shapes.InstancedProgram.Id);
        foreach (ref readonly var t in _tubes.AsSpan())
            t.Tube.Draw(t.Colour);
        Rlgl.DisableShader();
        _sky.Draw(Lighting);
        Rlgl.EnableColorBlend();

        Shadows.Draw(_view);
        Labels.DrawFlat(fonts);
        _shapes.DrawTranslucent(Shapes);
        Particles.Draw(_view);
        GlowParticles.Draw(_view);
    }

    /// <summary>Draws the world labels over the 3D view; call after EndMode3D.</summary>
    public void DrawLabels(FontLibrary fonts, in Camera3D camera) => Labels.Draw(fonts, camera);

    /// <summary>Queues a part that is kept in sight (already queued with the world's shapes).</summary>
    public void PushInSight(int slot, in System.Numerics.Matrix4x4 world, Color colour, Surface surface)
    {
        _inSight.Push(slot, world, colour, surface);
        _silhouette.Push(slot, world, SilhouetteColour, Surface.Unlit);
    }

    /// <summary>
    /// Draws the parts kept in sight over the labels drawn so far. First their silhouette, wherever something stands in
    /// front of them; then the parts as they are, which the depth of the world drawn before lets through at exactly
    /// their own pixels, so the silhouette stays only where the world hides them (not where one part hides another).
    /// Call after <see cref="DrawLabels"/>, between BeginMode3D and EndMode3D.
    /// </summary>
    public void DrawInSight()
    {
        if (_inSight.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        if (Platform.GlDepth.Available)
        {
            Platform.GlDepth.BehindOnly();
            _shapes.DrawTranslucent(_silhouette);
            Platform.GlDepth.Normal();
        }
        _shapes.DrawOpaque(_inSight);
    }

    public void Dispose()
    {
        _shapes.Dispose();
        _sky.Dispose();
        Shadows.Dispose();
        Particles.Dispose();
        GlowParticles.Dispose();
    }
}
