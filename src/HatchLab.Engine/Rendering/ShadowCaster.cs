using System.Numerics;

namespace HatchLab.Engine.Rendering;

/// <summary>
/// A soft round shadow on the floor under the object: centred below it at <see cref="groundHeight"/>, fading and
/// shrinking a little as the object rises (a hop, a flying coin).
/// </summary>
public sealed class ShadowCaster : RenderComponent
{
    /// <summary>In world units at scale 1; grows with the object's horizontal scale.</summary>
    public float radius = 0.5f;
    /// <summary>0 invisible to 1 the usual darkness.</summary>
    public float strength = 1f;
    /// <summary>The height of the floor the shadow lies on.</summary>
    public float groundHeight;
    /// <summary>Shifts the shadow's centre in the object's local XZ plane (a long body's middle).</summary>
    public Vector3 offset;
    /// <summary>Above this height over the floor the shadow has faded out.</summary>
    public float fadeHeight = 6f;

    /// <summary>Where the shadow lies, its radius and its strength, for an object at <paramref name="world"/>.</summary>
    public void Place(in Matrix4x4 world, out Vector3 centre, out float worldRadius, out float worldStrength)
    {
        var p = Vector3.Transform(offset, world);
        float height = MathF.Max(0f, p.Y - groundHeight);
        float fade = fadeHeight > 0 ? Math.Clamp(1f - height / fadeHeight, 0f, 1f) : 1f;
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        centre = new Vector3(p.X, groundHeight, p.Z);
        worldRadius = radius * MathF.Max(sx, sz) * (0.7f + 0.3f * fade);
        worldStrength = strength * fade;
    }
}
