using System.Numerics;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>Draws a <see cref="RenderQueue"/> with the lit shader, shape group by shape group.</summary>
internal sealed unsafe class ShapeRenderer : IDisposable
{
    private readonly ShapeMeshes _meshes;
    private readonly ShaderProgram _instanced;
    private readonly ShaderProgram _batched;
    private readonly LitUniforms _instancedUniforms;
    private readonly LitUniforms _batchedUniforms;
    private Material _batchedMaterial;

    public ShapeRenderer()
    {
        _meshes = new ShapeMeshes(256);
        _instanced = ShaderProgram.Compile("instanced shape", ShaderSources.LitVertex(true), ShaderSources.LitFragment);
        _batched = ShaderProgram.Compile("shape", ShaderSources.LitVertex(false), ShaderSources.LitFragment);
        _instancedUniforms = new LitUniforms(_instanced);
        _batchedUniforms = new LitUniforms(_batched);
        _batchedMaterial = Raylib.LoadMaterialDefault();
        _batchedMaterial.Shader = _batched.Shader;
    }

    public ShaderProgram InstancedProgram => _instanced;
    public LitUniforms InstancedUniforms => _instancedUniforms;

    /// <summary>Uploads camera and light to both programs; call once per frame before drawing.</summary>
    public void BeginFrame(in FrameView view, SceneLighting lighting)
    {
        Rlgl.EnableShader(_instanced.Id);
        _instancedUniforms.Upload(view, lighting);
        Rlgl.EnableShader(_batched.Id);
        _batchedUniforms.Upload(view, lighting);
        Rlgl.DisableShader();
    }

    public void DrawOpaque(RenderQueue queue, ShapeDrawMode mode)
    {
        for (int k = 0; k < ShapeKinds.Count; k++)
            Draw((ShapeKind)k, queue.Opaque((ShapeKind)k), mode);
    }

    /// <summary>Draws the see-through parts over everything solid, testing depth without writing it.</summary>
    public void DrawTranslucent(RenderQueue queue, ShapeDrawMode mode)
    {
        Rlgl.DisableDepthMask();
        for (int k = 0; k < ShapeKinds.Count; k++)
            Draw((ShapeKind)k, queue.Translucent((ShapeKind)k), mode);
        Rlgl.EnableDepthMask();
    }

    private void Draw(ShapeKind kind, ReadOnlySpan<ShapeInstance> parts, ShapeDrawMode mode)
    {
        if (parts.IsEmpty)
            return;
        var mesh = _meshes[kind];
        if (mode == ShapeDrawMode.Instanced)
        {
            Rlgl.EnableShader(_instanced.Id);
            mesh.Draw(parts);
            Rlgl.DisableShader();
            return;
        }
        foreach (ref readonly var part in parts)
        {
            _batchedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = part.Colour;
            // raylib's DrawMesh takes matrices in its own layout, the transpose of System.Numerics'.
            Raylib.DrawMesh(mesh.Mesh, _batchedMaterial, Matrix4x4.Transpose(part.World));
        }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _instanced.Dispose();
        _batched.Dispose();
        // The material's maps are ours; its shader was disposed above and its texture is raylib's default.
        Raylib.MemFree(_batchedMaterial.Maps);
    }
}
