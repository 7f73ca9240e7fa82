using System.Numerics;

namespace HatchLab.Engine.Cameras;

/// <summary>
/// A stretch of the world where a confined <see cref="VirtualCamera"/> keeps its view in bounds: while the shot's
/// target stands in the rectangle of <see cref="size"/> (x and z) centred on this object, the shot slides so it shows
/// no ground outside <see cref="viewMin"/>–<see cref="viewMax"/> (world x and z, on the ground at this object's height).
/// Left at zero, the view bounds are the zone's own rectangle.
/// </summary>
public sealed class CameraZone : Behaviour
{
    public Vector2 size = new(20f, 16f);
    public Vector2 viewMin;
    public Vector2 viewMax;
    internal int _systemSlot = -1;

    public Vector2 Min => new(Transform.Position.X - size.X * 0.5f, Transform.Position.Z - size.Y * 0.5f);

    public Vector2 Max => new(Transform.Position.X + size.X * 0.5f, Transform.Position.Z + size.Y * 0.5f);

    public Vector2 ViewMin => viewMin == Vector2.Zero && viewMax == Vector2.Zero ? Min : viewMin;

    public Vector2 ViewMax => viewMin == Vector2.Zero && viewMax == Vector2.Zero ? Max : viewMax;

    public float GroundY => Transform.Position.Y;

    public bool Contains(Vector3 point)
    {
        Vector2 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X && point.Z >= min.Y && point.Z <= max.Y;
    }

    protected override void OnEnable() => World.Current.GetOrAddSystem<CameraSystem>().Add(this);

    protected override void OnDisable() => World.Current.GetSystem<CameraSystem>()?.Remove(this);
}
