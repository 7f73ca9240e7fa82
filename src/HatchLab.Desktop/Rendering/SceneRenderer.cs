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

    public void Dispose()
    {
        _shapes.Dispose();
        _sky.Dispose();
        Shadows.Dispose();
        Particles.Dispose();
        GlowParticles.Dispose();
    }
}
