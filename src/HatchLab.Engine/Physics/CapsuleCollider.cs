using System.Numerics;

namespace HatchLab.Engine;

public enum CapsuleDirection { X, Y, Z }

/// <summary>
/// A capsule of total <see cref="height"/> (end caps included) along the local <see cref="direction"/> axis.
/// The scale on that axis stretches the height; the larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public CapsuleDirection direction = CapsuleDirection.Y;

    private (Vector3, Vector3) _seen = (new Vector3(float.NaN), default);

    internal override bool TakeDataChange()
    {
        var now = (center, new Vector3(radius, height, (float)direction));
        if (now == _seen) return false;
        _seen = now;
        return true;
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        Vector3 localAxis;
        float axial, radial;
        switch (direction)
        {
            case CapsuleDirection.X: localAxis = Vector3.UnitX; axial = s.X; radial = MathF.Max(s.Y, s.Z); break;
            case CapsuleDirection.Z: localAxis = Vector3.UnitZ; axial = s.Z; radial = MathF.Max(s.X, s.Y); break;
            default: localAxis = Vector3.UnitY; axial = s.Y; radial = MathF.Max(s.X, s.Z); break;
        }
        float r = MathF.Abs(radius) * radial;
        float half = MathF.Max(MathF.Abs(height) * axial * 0.5f - r, 0);
        var c = t.TransformPoint(center);
        var axis = Vector3.Transform(localAxis, t.Rotation) * half;
        return WorldShape.Capsule(c - axis, c + axis, r);
    }
}
