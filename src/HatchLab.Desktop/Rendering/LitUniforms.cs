/*
 * Looks up the uniform locations of a lit shader program once, then sends a frame's camera, sun,
 * ambient, fog, rim and local-light values to them. The constructor does the lookups by name, so
 * Upload works from stored integers alone. Locations belong to the program they were read from, so
 * Upload must run while that same program is enabled.
 */
using System.Numerics;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>Uniform locations shared by the lit shape shaders, and the per-frame upload of camera and light.</summary>
internal readonly unsafe struct LitUniforms
{
    private readonly int _viewProjection, _lightDirection, _lightColour, _skyAmbient, _groundAmbient;
    private readonly int _cameraPosition, _fogColour, _fogRange, _rimStrength;
    private readonly int _regionCentre, _regionHalfSize, _regionFeather, _regionLight, _regionSky, _regionGround;

    public LitUniforms(ShaderProgram program)
    {
        _viewProjection = program.Uniform("viewProjection");
        _lightDirection = program.Uniform("lightDirection");
        _lightColour = program.Uniform("lightColour");
        _skyAmbient = program.Uniform("skyAmbient");
        _groundAmbient = program.Uniform("groundAmbient");
        _cameraPosition = program.Uniform("cameraPosition");
        _fogColour = program.Uniform("fogColour");
        _fogRange = program.Uniform("fogRange");
        _rimStrength = program.Uniform("rimStrength");
        _regionCentre = program.Uniform("regionCentre");
        _regionHalfSize = program.Uniform("regionHalfSize");
        _regionFeather = program.Uniform("regionFeather");
        _regionLight = program.Uniform("regionLight");
        _regionSky = program.Uniform("regionSky");
        _regionGround = program.Uniform("regionGround");
    }

    /// <summary>Uploads the frame's values; the program must be enabled.</summary>
    public void Upload(in FrameView view, FrameLighting lighting)
    {
        Rlgl.SetUniformMatrix(_viewProjection, view.ViewProjection);
        // The stored direction need not be unit length (the default is about 1.23 long), but it
        // must not be zero, which would normalise to NaN.
        SetVec3(_lightDirection, Vector3.Normalize(lighting.LightDirection));
        // Intensity is folded into the colour: white at 0.62 goes out as (0.62, 0.62, 0.62).
        SetVec3(_lightColour, ToVector(lighting.LightColour) * lighting.LightIntensity);
        SetVec3(_skyAmbient, ToVector(lighting.SkyAmbient));
        SetVec3(_groundAmbient, ToVector(lighting.GroundAmbient));
        SetVec3(_cameraPosition, view.CameraPosition);
        SetVec3(_fogColour, ToVector(lighting.FogColour));
        // Keeps the end beyond the start: 24 and 60 pass unchanged, while 30 and 20 become 30 and
        // 30.01.
        var fog = new Vector2(lighting.FogStart, Math.Max(lighting.FogEnd, lighting.FogStart + 0.01f));
        Rlgl.SetUniform(_fogRange, &fog, (int)ShaderUniformDataType.Vec2, 1);
        // Copied to a local because the address of a class field can't be taken without pinning
        // it.
        float rim = lighting.RimStrength;
        Rlgl.SetUniform(_rimStrength, &rim, (int)ShaderUniformDataType.Float, 1);
        SetVec3(_regionCentre, lighting.RegionCentre);
        SetVec3(_regionHalfSize, lighting.RegionHalfSize);
        // With no local light this is zero, while the region's centre and colours still carry
        // their earlier values.
        float feather = lighting.RegionFeather;
        Rlgl.SetUniform(_regionFeather, &feather, (int)ShaderUniformDataType.Float, 1);
        SetVec3(_regionLight, ToVector(lighting.RegionLightColour) * lighting.RegionLightIntensity);
        SetVec3(_regionSky, ToVector(lighting.RegionSkyAmbient));
        SetVec3(_regionGround, ToVector(lighting.RegionGroundAmbient));
    }

    /// <summary>
    /// Maps 0..255 to 0..1 and drops alpha.
    /// </summary>
    public static Vector3 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public static void SetVec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
}
