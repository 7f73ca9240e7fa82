using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Rendering;

/// <summary>
/// A wall (or any model) that turns see-through while it stands between the main camera and a <see cref="SightTarget"/>,
/// and solid again once the line is clear. Its box is <see cref="center"/>/<see cref="size"/> in the object's space,
/// or the object's box collider when <see cref="size"/> is left at zero. Fades run in real time.
/// </summary>
public sealed class SightFade : Behaviour
{
    /// <summary>The model's opacity while it blocks the view.</summary>
    public float fadedAlpha = 0.25f;

    /// <summary>Seconds a full fade (in or out) takes.</summary>
    public float fadeTime = 0.2f;

    public Vector3 center;
    public Vector3 size;

    internal int _systemSlot = -1;
    private ShapeModel? _model;
    private float _alpha = 1f;

    /// <summary>The opacity given to the model now, 1 when solid.</summary>
    public float Alpha => _alpha;

    protected override void Awake()
    {
        _model = GetComponent<ShapeModel>();
        if (size == Vector3.Zero && GetComponent<BoxCollider>() is { } box)
        {
            center = box.center;
            size = box.size;
        }
    }

    protected override void OnEnable() => World.Current.GetOrAddSystem<SightSystem>().Add(this);

    protected override void OnDisable()
    {
        World.Current.GetSystem<SightSystem>()?.Remove(this);
        SetAlpha(1f);
    }

    /// <summary>True when the segment from <paramref name="from"/> to <paramref name="to"/> passes through the box.</summary>
    public bool Blocks(Vector3 from, Vector3 to)
    {
        var toLocal = Transform.WorldToLocal;
        var a = Vector3.Transform(from, toLocal) - center;
        var b = Vector3.Transform(to, toLocal) - center;
        return SegmentHitsBox(a, b, size * 0.5f);
    }

    internal void Step(bool blocked, float realDt)
    {
        float goal = blocked ? Mathx.Clamp(fadedAlpha, 0f, 1f) : 1f;
        float rate = fadeTime > 0f ? realDt / fadeTime : 1f;
        SetAlpha(_alpha < goal ? MathF.Min(goal, _alpha + rate) : MathF.Max(goal, _alpha - rate));
    }

    private void SetAlpha(float alpha)
    {
        if (alpha == _alpha) return;
        _alpha = alpha;
        if (_model.IsPresent()) _model.tint = _model.tint with { A = alpha };
    }

    /// <summary>Slab test of a segment against the box of half extents <paramref name="half"/> around the origin.</summary>
    internal static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        float enter = 0f, exit = 1f;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = a[axis], delta = d[axis], h = half[axis];
            if (MathF.Abs(delta) < 1e-6f)
            {
                if (start < -h || start > h) return false;
                continue;
            }
            float t0 = (-h - start) / delta, t1 = (h - start) / delta;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        return true;
    }
}
