/*
 * Collects particles in a list and draws them as instances of one quad, which the shader turns to
 * the camera with the view's right and up vectors. Push fills the list and Draw uploads it without
 * emptying it, so particles stay until Clear and would otherwise be drawn again next frame.
 */
using System.Numerics;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>Round camera-facing particles (bubbles, sparks, dust), all drawn in one instanced call.</summary>
internal sealed class ParticleBatch : IDisposable
{
    private readonly GrowableArray<ParticleInstance> _particles = new(512);
    private readonly ShaderProgram _program;
    private readonly InstancedMesh _quad;
    private readonly int _viewProjection, _cameraRight, _cameraUp;

    internal ParticleBatch(bool additive = false)
    {
        Additive = additive;
        _program = ShaderProgram.Compile("particle", ShaderSources.ParticleVertex, ShaderSources.ParticleFragment);
        _viewProjection = _program.Uniform("viewProjection");
        _cameraRight = _program.Uniform("cameraRight");
        _cameraUp = _program.Uniform("cameraUp");
        // The instance stride is 20 bytes: 16 for the position's three floats and the size, 4 for
        // the colour.
        _quad = new InstancedMesh(GpuMesh.Upload(QuadMesh.Billboard()), sizeof(float) * 4 + 4, InstancedMesh.ParticleLayout, 512);
    }

    public int Count => _particles.Count;

    /// <summary>Glowing particles add their light to what is behind them (sparks, magic).</summary>
    public bool Additive { get; }

    public void Push(Vector3 position, float size, Color colour) => _particles.Add(new ParticleInstance(position, size, colour));

    internal void Clear() => _particles.Clear();

    internal void Draw(in FrameView view)
    {
        if (_particles.Count == 0)
            return;
        // With depth writes off, a quad cannot hide particles drawn after it.
        Rlgl.DisableDepthMask();
        if (Additive) Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.EnableShader(_program.Id);
        Rlgl.SetUniformMatrix(_viewProjection, view.ViewProjection);
        LitUniforms.SetVec3(_cameraRight, view.Right);
        LitUniforms.SetVec3(_cameraUp, view.Up);
        _quad.Draw<ParticleInstance>(_particles.AsSpan());
        Rlgl.DisableShader();
        // Sets alpha blending whatever mode was active before the call, so a caller using another
        // must set it again.
        if (Additive) Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _quad.Dispose();
        _program.Dispose();
    }
}
