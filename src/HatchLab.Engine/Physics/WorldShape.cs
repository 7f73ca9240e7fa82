using System.Numerics;

namespace HatchLab.Engine;

internal enum ShapeKind : byte { Capsule, Box }

/// <summary>
/// A collider resolved into world space. Spheres are capsules whose two ends coincide; boxes keep their
/// axes and half extents so the queries never touch the transform again.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>Capsule: the segment's two ends. Box: <see cref="A"/> is the centre.</summary>
    public Vector3 A, B;
    public float Radius;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfExtents;

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new() { Kind = ShapeKind.Capsule, A = a, B = b, Radius = radius };

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) => new()
    {
        Kind = ShapeKind.Box,
        A = center,
        B = center,
        AxisX = Vector3.Transform(Vector3.UnitX, rotation),
        AxisY = Vector3.Transform(Vector3.UnitY, rotation),
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        HalfExtents = halfExtents,
    };

    public readonly Bounds Bounds
    {
        get
        {
            if (Kind == ShapeKind.Capsule)
            {
                var r = new Vector3(Radius);
                return new Bounds(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
            }
            var e = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
            return new Bounds(A - e, A + e);
        }
    }

    /// <summary>Smallest half thickness: how far the shape may move in one go without skipping a thin wall.</summary>
    public readonly float Thickness => Kind == ShapeKind.Capsule
        ? Radius
        : MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z));

    public void Translate(Vector3 d)
    {
        A += d;
        B += d;
    }

    public readonly Vector3 ToBoxLocal(Vector3 p)
    {
        var d = p - A;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromBoxLocalDirection(Vector3 d) => AxisX * d.X + AxisY * d.Y + AxisZ * d.Z;
}
