using System.Numerics;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>The light of a scene: one sun, a sky/ground ambient pair, the rim lift and distance fog.</summary>
public sealed class SceneLighting
{
    /// <summary>The direction the sunlight travels; it is normalised when the frame starts.</summary>
    public Vector3 LightDirection = new(-0.45f, -1f, -0.55f);
    public Color LightColour = new(255, 246, 232, 255);
    public Color SkyAmbient = new(150, 162, 190, 255);
    public Color GroundAmbient = new(105, 100, 112, 255);
    public Color FogColour = new(214, 226, 240, 255);
    public float FogStart = 24f;
    public float FogEnd = 60f;
    public float RimStrength = 0.35f;
    /// <summary>Diffuse light is scaled by this so a white surface facing the sun is not blown out.</summary>
    public float LightIntensity = 0.62f;
    public Color ShadowColour = new(40, 48, 72, 255);
}
