using HatchLab.Engine.Rendering;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>Draws a <see cref="RenderQueue"/> with the lit shader: one instanced call per shape and group.</summary>
internal sealed unsafe class ShapeRenderer : IDisposable
{
    private readonly ShapeMeshes _meshes;
    private readonly ShaderProgram _instanced;
    private readonly LitUniforms _uniforms;

    public ShapeRenderer()
    {
        _meshes = new ShapeMeshes(256);
        _instanced = ShaderProgram.Compile("instanced shape", ShaderSources.LitVertex(true), ShaderSources.LitFragment);
        _uniforms = new LitUniforms(_instanced);
    }

    public ShaderProgram InstancedProgram => _instanced;

    /// <summary>Triangles sent to the GPU since the last <see cref="BeginFrame"/>, back faces included.</summary>
    public int Triangles { get; private set; }

    /// <summary>Uploads camera and light; call once per frame before drawing.</summary>
    public void BeginFrame(in FrameView view, FrameLighting lighting)
    {
        Rlgl.EnableShader(_instanced.Id);
        _uniforms.Upload(view, lighting);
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
            if (k != boxes) Draw(k, queue.Opaque(k));
        Draw(boxes, queue.Opaque(boxes));
    }

    /// <summary>Draws the see-through parts over everything solid, testing depth without writing it.</summary>
    public void DrawTranslucent(RenderQueue queue)
    {
        Rlgl.DisableDepthMask();
        for (int k = 0; k < ShapeKinds.Count; k++)
            Draw(k, queue.Translucent(k));
        Rlgl.EnableDepthMask();
    }

    private void Draw(int slot, ReadOnlySpan<ShapeInstance> parts)
    {
        if (parts.IsEmpty)
            return;
        Triangles += _meshes[slot].ElementCount / 3 * parts.Length;
        Rlgl.EnableShader(_instanced.Id);
        _meshes[slot].Draw(parts);
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _instanced.Dispose();
    }
}
