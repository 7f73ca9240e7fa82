using HatchLab.Engine.Rendering;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="RenderQueue"/> with the lit shader: one instanced call per shape and group, glossy parts with the
/// highlight worked out per pixel, the others with it taken at the vertices.
/// </summary>
internal sealed unsafe class ShapeRenderer : IDisposable
{
    private readonly ShapeMeshes _meshes;
    private readonly ShaderProgram _instanced, _glossy;
    private readonly LitUniforms _uniforms, _glossyUniforms;

    public ShapeRenderer()
    {
        _meshes = new ShapeMeshes(256);
        _instanced = ShaderProgram.Compile("instanced shape", ShaderSources.LitVertex(true, highlightPerPixel: false), ShaderSources.PlainFragment);
        _uniforms = new LitUniforms(_instanced);
        _glossy = ShaderProgram.Compile("glossy instanced shape", ShaderSources.LitVertex(true, highlightPerPixel: true), ShaderSources.LitFragment);
        _glossyUniforms = new LitUniforms(_glossy);
    }

    /// <summary>The program with the highlight per pixel, for curved things drawn outside the queue (hoses).</summary>
    public ShaderProgram InstancedProgram => _glossy;

    /// <summary>Triangles sent to the GPU since the last <see cref="BeginFrame"/>, back faces included.</summary>
    public int Triangles { get; private set; }

    /// <summary>Uploads camera and light; call once per frame before drawing.</summary>
    public void BeginFrame(in FrameView view, FrameLighting lighting)
    {
        Rlgl.EnableShader(_instanced.Id);
        _uniforms.Upload(view, lighting);
        Rlgl.EnableShader(_glossy.Id);
        _glossyUniforms.Upload(view, lighting);
        Rlgl.DisableShader();
        Triangles = 0;
    }

    /// <summary>
    /// Draws the solid parts. Boxes (floors, walls) go last, and the ground under the world last of all: whatever stands
    /// in front of them has written its depth by then, so their hidden pixels are never shaded, which a software renderer feels.
    /// </summary>
    public void DrawOpaque(RenderQueue queue)
    {
        queue.MoveGroundsLast();
        int boxes = ShapeKinds.Slot(ShapeKind.Box);
        for (int k = 0; k < ShapeKinds.Count; k++)
            if (k != boxes) DrawBoth(k, queue.Opaque(k), queue.Opaque(k, glossy: true));
        DrawBoth(boxes, queue.Opaque(boxes), queue.Opaque(boxes, glossy: true));
    }

    /// <summary>Draws the see-through parts over everything solid, testing depth without writing it.</summary>
    public void DrawTranslucent(RenderQueue queue)
    {
        Rlgl.DisableDepthMask();
        for (int k = 0; k < ShapeKinds.Count; k++)
            DrawBoth(k, queue.Translucent(k), queue.Translucent(k, glossy: true));
        Rlgl.EnableDepthMask();
    }

    private void DrawBoth(int slot, ReadOnlySpan<ShapeInstance> matte, ReadOnlySpan<ShapeInstance> glossy)
    {
        Draw(slot, matte, _instanced);
        Draw(slot, glossy, _glossy);
    }

    private void Draw(int slot, ReadOnlySpan<ShapeInstance> parts, ShaderProgram program)
    {
        if (parts.IsEmpty)
            return;
        Triangles += _meshes[slot].ElementCount / 3 * parts.Length;
        Rlgl.EnableShader(program.Id);
        _meshes[slot].Draw(parts);
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _instanced.Dispose();
        _glossy.Dispose();
    }
}
