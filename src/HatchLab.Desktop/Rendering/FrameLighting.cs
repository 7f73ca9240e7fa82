using System.Numerics;
using Raylib_cs;
using EngineColor = HatchLab.Engine.Mathematics.Color;
using EngineLighting = HatchLab.Engine.Rendering.SceneLighting;

namespace HatchLab.Desktop.Rendering;

/// <summary>The light of the frame being drawn, in raylib's space and colours, taken from the scene's lighting (or the defaults).</summary>
internal sealed class FrameLighting
{
    /// <summary>The direction the sunlight travels; it is normalised when the frame starts.</summary>
    public Vector3 LightDirection = new(-0.45f, -1f, -0.55f);
    public Color LightColour = new(255, 246, 232, 255);
    public Color SkyAmbient = new(150, 162, 190, 255);
    public Color GroundAmbient = new(105, 100, 112, 255);
    public Color SkyTop = new(158, 194, 237, 255);
    public Color SkyHorizon = new(224, 235, 247, 255);
    public Color FogColour = new(214, 226, 240, 255);
    public float FogStart = 24f;
    public float FogEnd = 60f;
    public float RimStrength = 0.35f;
    /// <summary>Diffuse light is scaled by this so a white surface facing the sun is not blown out.</summary>
    public float LightIntensity = 0.62f;
    public Color ShadowColour = new(40, 48, 72, 255);
    public float ShadowStrength = 1f;

    /// <summary>A local light's box (raylib space; a zero feather means none) and the sun and ambient it gives inside.</summary>
    public Vector3 RegionCentre;
    public Vector3 RegionHalfSize;
    public float RegionFeather;
    public Color RegionLightColour;
    public float RegionLightIntensity;
    public Color RegionSkyAmbient;
    public Color RegionGroundAmbient;

    private static readonly EngineLighting Defaults = new();

    /// <summary>Copies <paramref name="source"/> (the engine's defaults when null), turning its directions into raylib's space.</summary>
    public void CopyFrom(EngineLighting? source)
    {
        var s = source ?? Defaults;
        LightDirection = Handedness.ToRaylib(s.sunDirection);
        LightColour = ColourBytes.From(s.sunColor);
        LightIntensity = s.sunIntensity;
        SkyAmbient = ColourBytes.From(s.skyAmbient);
        GroundAmbient = ColourBytes.From(s.groundAmbient);
        SkyTop = ColourBytes.From(s.skyTop);
        SkyHorizon = ColourBytes.From(s.skyHorizon);
        FogColour = ColourBytes.From(s.fogColor);
        // Without fog the range moves beyond anything on screen.
        FogStart = s.fog ? s.fogStart : 1e6f;
        FogEnd = s.fog ? s.fogEnd : 2e6f;
        RimStrength = s.rimStrength;
        ShadowColour = ColourBytes.From(s.shadowColor);
        ShadowStrength = s.shadowStrength;
    }

    /// <summary>Takes the local light of <paramref name="region"/>, or none when it is null.</summary>
    public void CopyRegionFrom(EngineLighting? region)
    {
        if (region is null)
        {
            RegionFeather = 0f;
            RegionHalfSize = Vector3.Zero;
            return;
        }
        RegionCentre = Handedness.ToRaylib(region.RegionWorldCenter);
        RegionHalfSize = region.regionSize * 0.5f;
        // A box with a hard edge still needs a little fade, or the light would stop on a line across a floor.
        RegionFeather = MathF.Max(region.regionFeather, 0.01f);
        RegionLightColour = ColourBytes.From(region.sunColor);
        RegionLightIntensity = region.sunIntensity;
        RegionSkyAmbient = ColourBytes.From(region.skyAmbient);
        RegionGroundAmbient = ColourBytes.From(region.groundAmbient);
    }

    /// <summary>A scene without lighting of its own takes its sky from the camera's background: that colour above, paler at the horizon.</summary>
    public void UseBackground(EngineColor background)
    {
        SkyTop = ColourBytes.From(background);
        SkyHorizon = ColourBytes.From(EngineColor.Lerp(background, EngineColor.White, 0.55f));
        FogColour = SkyHorizon;
    }
}

/// <summary>Engine colours (float channels) as raylib's bytes.</summary>
internal static class ColourBytes
{
    public static Color From(EngineColor c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    private static byte To8(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
