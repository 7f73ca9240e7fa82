using System.Numerics;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// Soft round shadows laid on the floor under characters and props: one quad each, its alpha a
/// radial falloff, all drawn in one instanced call after the solid geometry.
/// </summary>
internal sealed class BlobShadows : IDisposable
{
    /// <summary>Lifts the quads off the floor so they never fight its depth.</summary>
    public const float FloorLift = 0.015f;

    private readonly GrowableArray<ShapeInstance> _blobs = new(128);
    private readonly ShaderProgram _program;
    private readonly InstancedMesh _quad;
    private readonly int _viewProjection;

    internal BlobShadows()
    {
        _program = ShaderProgram.Compile("shadow", ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        _viewProjection = _program.Uniform("viewProjection");
        _quad = new InstancedMesh(GpuMesh.Upload(QuadMesh.Floor()), InstancedMesh.ShapeStride, InstancedMesh.ShapeLayout, 128);
    }

    public int Count => _blobs.Count;

    /// <summary>Queues a shadow of <paramref name="radius"/> centred on <paramref name="groundPoint"/>; strength 1 is the usual darkness.</summary>
    public void Push(Vector3 groundPoint, float radius, float strength, Color tint)
    {
        var world = Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f)
            * Matrix4x4.CreateTranslation(groundPoint.X, groundPoint.Y + FloorLift, groundPoint.Z);
        byte alpha = (byte)Math.Clamp(strength * 140f, 0f, 255f);
        _blobs.Add(new ShapeInstance(world, new Color(tint.R, tint.G, tint.B, alpha)));
    }

    internal void Clear() => _blobs.Clear();

    internal void Draw(in FrameView view)
    {
        if (_blobs.Count == 0)
            return;
        Rlgl.DisableDepthMask();
        Rlgl.EnableShader(_program.Id);
        Rlgl.SetUniformMatrix(_viewProjection, view.ViewProjection);
        _quad.Draw<ShapeInstance>(_blobs.AsSpan());
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _quad.Dispose();
        _program.Dispose();
    }
}
