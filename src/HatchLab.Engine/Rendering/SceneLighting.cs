using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Rendering;

/// <summary>
/// The light of a scene: one sun, a sky/ground ambient pair, the background's sky gradient, fog and the tint of
/// floor shadows. The renderer uses the lighting enabled last; a scene without one gets these defaults.
/// A lighting with a <see cref="regionSize"/> is a local light instead: its sun and ambient colour only what stands
/// in its box (an arena's warmer light), fading into the scene's light over <see cref="regionFeather"/> units, while
/// the sky, fog and shadows stay the scene's.
/// </summary>
public sealed class SceneLighting : RenderComponent
{
    /// <summary>The direction sunlight travels, in world space (need not be normalised).</summary>
    public Vector3 sunDirection = new(-0.45f, -1f, 0.55f);
    public Color sunColor = new(1f, 0.965f, 0.91f);
    /// <summary>Scales the sun so a white surface facing it stays below full white.</summary>
    public float sunIntensity = 0.62f;
    /// <summary>Ambient light from above and from below; surfaces blend them by how much they face up.</summary>
    public Color skyAmbient = new(0.59f, 0.635f, 0.745f);
    public Color groundAmbient = new(0.41f, 0.39f, 0.44f);
    /// <summary>Lifts silhouettes off the floor with a soft sky-coloured rim.</summary>
    public float rimStrength = 0.35f;
    /// <summary>The background: top of the screen to the horizon.</summary>
    public Color skyTop = new(0.62f, 0.76f, 0.93f);
    public Color skyHorizon = new(0.88f, 0.92f, 0.97f);
    public bool fog = true;
    public Color fogColor = new(0.84f, 0.886f, 0.94f);
    public float fogStart = 24f;
    public float fogEnd = 60f;
    public Color shadowColor = new(0.16f, 0.19f, 0.28f);
    /// <summary>Darkness of the blob shadows, 0 (none) to 1 (the usual).</summary>
    public float shadowStrength = 1f;
    /// <summary>Zero: the whole scene's light. Otherwise the size of the box, centred on <see cref="regionCenter"/>, that this light colours alone.</summary>
    public Vector3 regionSize;
    /// <summary>The box's centre in the object's own space.</summary>
    public Vector3 regionCenter;
    /// <summary>How far outside its box a local light fades out.</summary>
    public float regionFeather = 2f;

    public bool IsRegional => regionSize.X > 0f && regionSize.Y > 0f && regionSize.Z > 0f;

    /// <summary>The box's centre in the world.</summary>
    public Vector3 RegionWorldCenter => Transform.TransformPoint(regionCenter);
}
