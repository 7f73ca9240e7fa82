using System.Numerics;

namespace HatchLab.Engine;

/// <summary>A ball around <see cref="center"/>; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    private Vector4 _seen = new(float.NaN);

    internal override bool TakeDataChange()
    {
        var now = new Vector4(center, radius);
        if (now == _seen) return false;
        _seen = now;
        return true;
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        var c = t.TransformPoint(center);
        return WorldShape.Capsule(c, c, MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
