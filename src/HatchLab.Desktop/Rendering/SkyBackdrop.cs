using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// The sky gradient, drawn after the solid world on the far plane: the depth test lets it through only where nothing
/// was drawn, so the pixels the world covers are not filled twice, which a software renderer feels.
/// </summary>
internal sealed class SkyBackdrop : IDisposable
{
    private readonly ShaderProgram _program;
    private readonly InstancedMesh _quad;
    private readonly int _top, _horizon, _height;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            // The unit quad stretched over the whole view, on the far plane.
            gl_Position = vec4(vertexPosition.xy * 2.0, 1.0, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform float viewHeight;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(skyHorizon, skyTop, gl_FragCoord.y / viewHeight), 1.0);
        }
        """;

    public SkyBackdrop()
    {
        _program = ShaderProgram.Compile("sky", Vertex, Fragment);
        _top = _program.Uniform("skyTop");
        _horizon = _program.Uniform("skyHorizon");
        _height = _program.Uniform("viewHeight");
        _quad = new InstancedMesh(GpuMesh.Upload(QuadMesh.Billboard()), InstancedMesh.ShapeStride, InstancedMesh.ShapeLayout, 1);
    }

    /// <summary>Fills what the solid world left empty; call after the solid parts, inside the 3D view.</summary>
    public unsafe void Draw(FrameLighting lighting)
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_program.Id);
        LitUniforms.SetVec3(_top, LitUniforms.ToVector(lighting.SkyTop));
        LitUniforms.SetVec3(_horizon, LitUniforms.ToVector(lighting.SkyHorizon));
        float height = Raylib.GetRenderHeight();
        Rlgl.SetUniform(_height, &height, (int)ShaderUniformDataType.Float, 1);
        ReadOnlySpan<ShapeInstance> one = [default];
        _quad.Draw(one);
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _quad.Dispose();
        _program.Dispose();
    }
}
