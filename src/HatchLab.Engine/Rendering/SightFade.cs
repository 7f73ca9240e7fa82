using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Rendering;

/// <summary>
/// Marks what the camera must always see (the worker). <see cref="height"/> is how tall it stands: the sight lines run
/// from the camera to its feet and to its head.
/// </summary>
public sealed class SightTarget : Behaviour
{
    public float height = 1.6f;
    internal int _systemSlot = -1;

    protected override void OnEnable() => World.Current.GetOrAddSystem<SightSystem>().Add(this);

    protected override void OnDisable() => World.Current.GetSystem<SightSystem>()?.Remove(this);
}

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

/// <summary>After the cameras have moved, fades every <see cref="SightFade"/> that stands between the main camera and a target.</summary>
public sealed class SightSystem : IWorldSystem
{
    private readonly List<SightTarget> _targets = new(2);
    private readonly List<SightFade> _fades = new(16);

    // After the camera system (1000), so the camera stands where it is drawn from.
    public int Order => 1010;

    internal void Add(SightTarget t)
    {
        if (t._systemSlot >= 0) return;
        t._systemSlot = _targets.Count;
        _targets.Add(t);
    }

    internal void Remove(SightTarget t)
    {
        if (t._systemSlot < 0) return;
        SlotList.SwapRemove(_targets, t._systemSlot, static (x, i) => x._systemSlot = i);
        t._systemSlot = -1;
    }

    internal void Add(SightFade f)
    {
        if (f._systemSlot >= 0) return;
        f._systemSlot = _fades.Count;
        _fades.Add(f);
    }

    internal void Remove(SightFade f)
    {
        if (f._systemSlot < 0) return;
        SlotList.SwapRemove(_fades, f._systemSlot, static (x, i) => x._systemSlot = i);
        f._systemSlot = -1;
    }

    void IWorldSystem.LateUpdate(float deltaTime)
    {
        var camera = Cameras.Camera.Main;
        float realDt = World.Current.Clock.UnscaledDeltaTime;
        var eye = camera is not null ? camera.Transform.Position : Vector3.Zero;
        for (int i = 0; i < _fades.Count; i++)
        {
            var fade = _fades[i];
            bool blocked = false;
            for (int t = 0; camera is not null && !blocked && t < _targets.Count; t++)
            {
                var feet = _targets[t].Transform.Position;
                var head = feet + new Vector3(0f, _targets[t].height, 0f);
                blocked = fade.Blocks(eye, feet + new Vector3(0f, 0.1f, 0f)) || fade.Blocks(eye, head);
            }
            fade.Step(blocked, realDt);
        }
    }

    void IWorldSystem.Shutdown()
    {
        foreach (var t in _targets) t._systemSlot = -1;
        foreach (var f in _fades) f._systemSlot = -1;
        _targets.Clear();
        _fades.Clear();
    }
}
