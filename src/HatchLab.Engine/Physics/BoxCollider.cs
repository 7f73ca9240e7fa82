using System.Numerics;

namespace HatchLab.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    private (Vector3, Vector3) _seen = (new Vector3(float.NaN), default);

    internal override bool TakeDataChange()
    {
        var now = (center, size);
        if (now == _seen) return false;
        _seen = now;
        return true;
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var half = Vector3.Abs(size * t.LossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(center), t.Rotation, half);
    }
}
