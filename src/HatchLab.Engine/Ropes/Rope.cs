using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Ropes;

/// <summary>
/// A hose or cable between two anchors, simulated as a chain of verlet points each physics step while
/// <see cref="solverEnabled"/>. Its length is <see cref="restLength"/> × <see cref="stretchScale"/>; the ends stay on
/// the anchors, the middle hangs under <see cref="gravity"/> and rests on the floor plane. With the solver off it is
/// laid out as a straight line with a light sag (no simulation cost). Fluid bulges travel along it at
/// <see cref="flowSpeed"/>; the renderer reads <see cref="Points"/>, <see cref="RadiusAt"/> and <see cref="color"/>.
/// </summary>
public sealed class Rope : Behaviour
{
    public const int MaxSegments = 256;

    /// <summary>Where the rope starts; this object itself when not set.</summary>
    public Transform? startAnchor;

    /// <summary>Where the rope ends; a free, hanging end when not set.</summary>
    public Transform? endAnchor;
    public int segmentCount = 16;

    /// <summary>Length at stretch scale 1.</summary>
    public float restLength = 1f;

    /// <summary>Multiplier of <see cref="restLength"/>; a pump lengthens its hose this way as the tool is carried off.</summary>
    public float stretchScale = 1f;
    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Constraint passes per physics step; more is stiffer.</summary>
    public int iterations = 12;

    /// <summary>Fraction of its motion a point loses per physics step.</summary>
    public float damping = 0.03f;
    public bool solverEnabled = true;

    /// <summary>Deepest sag of the line drawn while the solver is off.</summary>
    public float idleSagLimit = 0.3f;

    /// <summary>How fast the fluid runs (0: standing, no bulges shown); bulges travel <see cref="flowSpeed"/> × <see cref="flowScale"/> units a second.</summary>
    public float flowSpeed;

    /// <summary>Units per second of bulge travel per unit of <see cref="flowSpeed"/>, so a pump's speed of 5 reads as a calm flow.</summary>
    public float flowScale = 0.4f;

    /// <summary>Distance between two bulges along the rope.</summary>
    public float flowSpacing = 0.6f;

    /// <summary>How much wider than <see cref="thickness"/> the rope is at the top of a bulge (0.5 = half again).</summary>
    public float bulgeScale = 0.5f;

    /// <summary>Diameter.</summary>
    public float thickness = 0.08f;
    public Color color = Color.White;
    public bool collideWithGround = true;
    public float groundHeight;

    private Vector3[] _points = [];
    private Vector3[] _previous = [];
    private float[] _along = [];
    private float _flowOffset;
    private float _flowAmount;
    private bool _laidOut;
    private RopeSystem? _system;

    /// <summary>World positions from the start anchor to the end, <see cref="segmentCount"/> + 1 of them.</summary>
    public ReadOnlySpan<Vector3> Points => _points;

    public int PointCount => _points.Length;

    /// <summary>The length the rope wants: <see cref="restLength"/> × <see cref="stretchScale"/>.</summary>
    public float TargetLength => MathF.Max(0f, restLength * stretchScale);

    /// <summary>Sum of its segments as drawn.</summary>
    public float CurrentLength => _along.Length > 0 ? _along[^1] : 0f;

    /// <summary>How far the bulges have travelled, wrapped to one <see cref="flowSpacing"/>.</summary>
    public float FlowOffset => _flowOffset;

    /// <summary>0 while the fluid stands, easing to 1 while it flows, so bulges fade in and out.</summary>
    public float FlowAmount => _flowAmount;

    /// <summary>0 between bulges, 1 at the top of one, at point <paramref name="index"/>.</summary>
    public float Bulge(int index)
    {
        if (_flowAmount <= 0 || flowSpacing <= 0) return 0f;
        float phase = (_along[index] - _flowOffset) / flowSpacing;
        float wave = MathF.Cos((phase - MathF.Floor(phase)) * MathF.Tau);
        return wave > 0 ? wave * wave * _flowAmount : 0f;
    }

    /// <summary>Radius to draw at point <paramref name="index"/>, bulges included.</summary>
    public float RadiusAt(int index) => 0.5f * thickness * (1f + bulgeScale * Bulge(index));

    protected override void Awake() => Allocate();

    protected override void OnEnable()
    {
        _system = World.Current.GetOrAddSystem<RopeSystem>();
        _system.Register(this);
        // Laid out at its first step, once whoever owns it has set the anchors.
        _laidOut = false;
    }

    protected override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }

    private Vector3 StartPoint => (startAnchor.IsPresent() ? startAnchor : Transform).Position;

    private void Allocate()
    {
        int points = Math.Clamp(segmentCount, 1, MaxSegments) + 1;
        if (_points.Length == points) return;
        _points = new Vector3[points];
        _previous = new Vector3[points];
        _along = new float[points];
        _laidOut = false;
    }

    /// <summary>One physics step of the verlet chain.</summary>
    internal void Simulate(float dt)
    {
        Allocate();
        if (!_laidOut) LayOut();
        Span<Vector3> p = _points;
        Span<Vector3> prev = _previous;
        int last = p.Length - 1;
        bool pinnedEnd = endAnchor.IsPresent();
        Vector3 start = StartPoint;
        Vector3 end = pinnedEnd ? endAnchor!.Position : default;
        if (pinnedEnd && Vector3.DistanceSquared(start, end) >= TargetLength * TargetLength)
        {
            // Pulled tight: the chain could only creep towards the straight line it must be, so it is that line.
            for (int i = 0; i <= last; i++) p[i] = Vector3.Lerp(start, end, (float)i / last);
            p.CopyTo(prev);
            return;
        }
        float keep = 1f - Math.Clamp(damping, 0f, 1f);
        var pull = gravity * (dt * dt);
        float floor = groundHeight + 0.5f * thickness;
        int moving = pinnedEnd ? last : last + 1;

        for (int i = 1; i < moving; i++)
        {
            var current = p[i];
            p[i] += (current - prev[i]) * keep + pull;
            prev[i] = current;
        }
        p[0] = start;
        prev[0] = start;
        if (pinnedEnd)
        {
            p[last] = end;
            prev[last] = end;
        }

        float segment = TargetLength / last;
        int passes = Math.Clamp(iterations, 1, 64);
        for (int k = 0; k < passes; k++)
        {
            // The first point is pinned, and the last one too when anchored: those segments move only their free end.
            int freeTo = pinnedEnd ? last - 1 : last;
            if (last == 1)
            {
                if (!pinnedEnd) p[1] -= Correction(p[0], p[1], segment);
            }
            else
            {
                p[1] -= Correction(p[0], p[1], segment);
                // Odd segments, then even ones: within each half no two share a point, so the work overlaps.
                for (int parity = 1; parity <= 2; parity++)
                {
                    for (int i = parity; i < freeTo; i += 2)
                    {
                        var fix = Correction(p[i], p[i + 1], segment) * 0.5f;
                        p[i] += fix;
                        p[i + 1] -= fix;
                    }
                }
                if (pinnedEnd) p[last - 1] += Correction(p[last - 1], p[last], segment);
            }
            if (collideWithGround) RestOnFloor(p, prev, moving, floor);
        }
    }

    /// <summary>How far apart two neighbours must move (together) to stand one segment apart.</summary>
    private static Vector3 Correction(Vector3 a, Vector3 b, float segment)
    {
        var delta = b - a;
        float length = delta.Length();
        return length < 1e-6f ? Vector3.Zero : delta * ((length - segment) / length);
    }

    private static void RestOnFloor(Span<Vector3> p, Span<Vector3> prev, int moving, float floor)
    {
        for (int i = 1; i < moving; i++)
        {
            if (p[i].Y >= floor) continue;
            p[i].Y = floor;
            // Resting on the floor: no bounce, and friction takes most of the slide.
            prev[i] = new Vector3(Mathx.LerpUnclamped(prev[i].X, p[i].X, 0.5f), floor, Mathx.LerpUnclamped(prev[i].Z, p[i].Z, 0.5f));
        }
    }

    /// <summary>Per frame: the fluid moves on in game time.</summary>
    internal void Flow(float dt)
    {
        float target = flowSpeed != 0 ? 1f : 0f;
        _flowAmount = Mathx.MoveTowards(_flowAmount, target, dt / 0.3f);
        if (flowSpacing > 0)
        {
            _flowOffset = (_flowOffset + flowSpeed * flowScale * dt) % flowSpacing;
            if (_flowOffset < 0) _flowOffset += flowSpacing;
        }
    }

    /// <summary>After everything moved this frame: the ends meet their anchors again, an idle rope is laid out, distances are measured.</summary>
    internal void Finish()
    {
        Allocate();
        if (!solverEnabled || !_laidOut) LayOut();
        else
        {
            _points[0] = StartPoint;
            if (endAnchor.IsPresent()) _points[^1] = endAnchor.Position;
        }
        Measure();
    }

    /// <summary>The line drawn without simulation: straight between the anchors, sagging by what slack the length leaves, at rest.</summary>
    private void LayOut()
    {
        var p = _points;
        if (p.Length == 0) return;
        int segments = p.Length - 1;
        var start = StartPoint;
        float length = TargetLength;
        var down = gravity.LengthSquared() > 1e-8f ? Vector3.Normalize(gravity) : -Vector3.UnitY;
        if (!endAnchor.IsPresent())
        {
            for (int i = 0; i <= segments; i++) p[i] = start + down * (length * i / segments);
        }
        else
        {
            var end = endAnchor.Position;
            float span = Vector3.Distance(start, end);
            float slack = MathF.Max(0f, length - span);
            // A shallow parabola of depth s over a span d is about d + 8s²/(3d) long.
            float sag = span > 1e-4f ? MathF.Sqrt(3f * span * slack / 8f) : 0.5f * slack;
            sag = MathF.Min(sag, MathF.Max(0f, idleSagLimit));
            for (int i = 0; i <= segments; i++)
            {
                float t = (float)i / segments;
                p[i] = Vector3.Lerp(start, end, t) + down * (4f * sag * t * (1f - t));
            }
        }
        Array.Copy(p, _previous, p.Length);
        _laidOut = true;
    }

    private void Measure()
    {
        var p = _points;
        float total = 0f;
        _along[0] = 0f;
        for (int i = 1; i < p.Length; i++)
        {
            total += Vector3.Distance(p[i - 1], p[i]);
            _along[i] = total;
        }
    }
}
