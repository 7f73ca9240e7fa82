using System.Numerics;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Navigation;

/// <summary>
/// Walks its object over the baked walkable grid to a destination: plans a path of corners, accelerates along it,
/// brakes so it stops within <see cref="stoppingDistance"/>, keeps clear of other agents and turns toward where it
/// goes. Moves once per frame (see <see cref="NavigationWorld"/>); the transform's position is read back every frame,
/// so objects moved by other code (a tween, a warp) carry on from where they were put.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Top speed, world units per second.</summary>
    public float speed = 3.5f;
    /// <summary>Speed gained or lost per second.</summary>
    public float acceleration = 8f;
    /// <summary>Turn rate, degrees per second.</summary>
    public float angularSpeed = 120f;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Height of the object's pivot above the floor.</summary>
    public float baseOffset;
    /// <summary>The agent counts as arrived this far from the destination along its path.</summary>
    public float stoppingDistance;
    /// <summary>Slow down before the destination instead of overshooting it.</summary>
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    /// <summary>Stops following the path (the agent slows to a halt) while keeping it.</summary>
    public bool isStopped;

    // A moving destination closer than this to the planned one only moves the path's end.
    private const float ReplanDistance = 0.5f;

    internal int _navIndex = -1;
    internal bool _onMesh;
    internal int _region = -1;
    private readonly List<Vector3> _corners = new(64);
    private float[] _suffix = new float[64];
    private int _corner;
    private bool _hasDestination;
    private bool _hasPath;
    private int _meshVersion;
    private Vector3 _destination;
    private Vector3 _plannedDestination;
    private bool _warnedNoMesh;
    private Vector3 _startFoot;

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Velocity the path asks for now (before keeping clear of other agents).</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>Velocity the agent actually moves with.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float RemainingDistance { get; private set; }

    public bool HasPath => _hasPath;

    public NavMeshPathStatus PathStatus { get; private set; } = NavMeshPathStatus.Invalid;

    /// <summary>Copies the path's corners into <paramref name="corners"/> (cleared first).</summary>
    public void GetPathCorners(List<Vector3> corners)
    {
        corners.Clear();
        if (_hasPath) corners.AddRange(_corners);
    }

    private static NavigationWorld Navigation => World.Current.GetOrAddSystem<NavigationWorld>();

    protected override void OnEnable() => Navigation.Register(this);

    protected override void OnDisable()
    {
        if (World.HasCurrent) World.Current.GetSystem<NavigationWorld>()?.Unregister(this);
        ResetPath();
        Velocity = Vector3.Zero;
        _onMesh = false;
    }

    /// <summary>
    /// Plans a path to <paramref name="target"/> (or the closest reachable point to it). Calling it every frame with
    /// a moving target is cheap: small moves of the target only move the end of the path.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _hasDestination = true;
        var mesh = Navigation.Mesh;
        if (mesh is null || !IsActiveAndEnabled)
        {
            if (!_warnedNoMesh)
            {
                _warnedNoMesh = true;
                Log.Warning($"Navigation agent '{(IsAttached ? GameObject.Path : Name)}' got a destination with no walkable area baked or while disabled.");
            }
            return false;
        }
        if (_hasPath && _meshVersion == mesh.Version && Vector3.Distance(target, _plannedDestination) <= ReplanDistance && MoveEnd(mesh, target))
            return true;
        Plan(mesh, Foot(mesh, Transform.Position - new Vector3(0, baseOffset, 0)));
        return _hasPath;
    }

    public void ResetPath()
    {
        _hasDestination = false;
        _hasPath = false;
        _corners.Clear();
        RemainingDistance = 0;
        DesiredVelocity = Vector3.Zero;
        PathStatus = NavMeshPathStatus.Invalid;
    }

    /// <summary>Puts the agent at the walkable point nearest <paramref name="position"/> (within 2 units), keeping its destination.</summary>
    public bool Warp(Vector3 position)
    {
        var mesh = Navigation.Mesh;
        if (mesh is null || !mesh.SamplePosition(position - new Vector3(0, baseOffset, 0), out var hit, 2f)) return false;
        Transform.Position = hit.Position + new Vector3(0, baseOffset, 0);
        Velocity = Vector3.Zero;
        if (_hasDestination && IsActiveAndEnabled) Plan(mesh, hit.Position);
        return true;
    }

    // ---- per frame, driven by the navigation world ----

    /// <summary>Reads the transform, snaps it onto the walkable area, re-plans after a bake and works out the desired velocity.</summary>
    internal Vector3 BeginFrame(NavMeshGrid mesh)
    {
        var foot = Transform.Position - new Vector3(0, baseOffset, 0);
        int cell = mesh.NearestWalkable(foot, 2f);
        if (cell < 0)
        {
            _onMesh = false;
            DesiredVelocity = Vector3.Zero;
            return foot;
        }
        _onMesh = true;
        _region = mesh.Region(cell);
        foot = mesh.ClosestInCell(cell, foot);
        _startFoot = foot;
        // A fresh bake (or the first one after a destination was set without one) calls for a new plan.
        if (_hasDestination && _meshVersion != mesh.Version) Plan(mesh, foot);
        if (_hasPath) FollowCorners(mesh, foot);
        DesiredVelocity = Desired(foot);
        return foot;
    }

    /// <summary>Changes the velocity toward the desired one plus <paramref name="separation"/> and returns the next foot point.</summary>
    internal Vector3 Advance(NavMeshGrid mesh, Vector3 foot, Vector3 separation, float dt)
    {
        var target = isStopped ? Vector3.Zero : DesiredVelocity + separation;
        target.Y = 0;
        if (target.Length() > speed && speed > 0) target = Vector3.Normalize(target) * speed;
        var v = Mathx.MoveTowards(Velocity with { Y = 0 }, target, MathF.Max(acceleration, 0) * dt);
        Velocity = v;
        if (!updatePosition) return foot;
        var step = v * dt;
        if (_hasPath && !isStopped && _corner == _corners.Count - 1)
        {
            // Never run past the point where the agent should stop.
            float left = RemainingDistance - stoppingDistance;
            float len = step.Length();
            var toEnd = _corners[_corner] - foot;
            if (left < len && len > 0 && Vector3.Dot(step, toEnd with { Y = 0 }) > 0) step *= MathF.Max(left, 0) / len;
        }
        return Constrain(mesh, foot, foot + step, _region);
    }

    internal void EndFrame(NavMeshGrid mesh, Vector3 foot, float dt)
    {
        if (!_onMesh) return;
        if (updatePosition)
        {
            Transform.Position = foot + new Vector3(0, baseOffset, 0);
            // The velocity reports what really happened, walls and neighbours included.
            Velocity = (foot - _startFoot) with { Y = 0 } / dt;
        }
        if (_hasPath) RemainingDistance = Remaining(foot);
        if (updateRotation)
        {
            var v = Velocity;
            if (v.X * v.X + v.Z * v.Z > 1e-4f)
            {
                float current = Transform.EulerAngles.Y;
                float wanted = MathF.Atan2(v.X, v.Z) * Mathx.Rad2Deg;
                float turned = current + Math.Clamp(Mathx.DeltaAngle(current, wanted), -angularSpeed * dt, angularSpeed * dt);
                Transform.Rotation = Mathx.Euler(0, turned, 0);
            }
        }
    }

    /// <summary>
    /// The move from <paramref name="from"/> to <paramref name="to"/> cut down to what stays on walkable cells of
    /// the region: the whole move, else its x or z part alone (sliding along an edge), else none.
    /// </summary>
    internal static Vector3 Constrain(NavMeshGrid mesh, Vector3 from, Vector3 to, int region)
    {
        int fromCell = mesh.CellOf(from);
        if (fromCell < 0) return from;
        if (Allowed(mesh, fromCell, to, region, out var p)) return p;
        if (Allowed(mesh, fromCell, new Vector3(to.X, from.Y, from.Z), region, out p)) return p;
        if (Allowed(mesh, fromCell, new Vector3(from.X, from.Y, to.Z), region, out p)) return p;
        return from;
    }

    private static bool Allowed(NavMeshGrid mesh, int fromCell, Vector3 to, int region, out Vector3 placed)
    {
        int c = mesh.CellOf(to);
        placed = to;
        if (c < 0 || !mesh.Walkable(c) || mesh.Region(c) != region || !mesh.Passable(fromCell, c)) return false;
        placed.Y = mesh.Height(c);
        return true;
    }

    private Vector3 Foot(NavMeshGrid mesh, Vector3 p)
    {
        int cell = mesh.NearestWalkable(p, 2f);
        if (cell < 0) return p;
        _region = mesh.Region(cell);
        return mesh.ClosestInCell(cell, p);
    }

    private void Plan(NavMeshGrid mesh, Vector3 foot)
    {
        _meshVersion = mesh.Version;
        _plannedDestination = _destination;
        PathStatus = mesh.CalculatePath(foot, _destination, _corners);
        _hasPath = PathStatus != NavMeshPathStatus.Invalid && _corners.Count > 0;
        _corner = _corners.Count > 1 ? 1 : 0;
        ComputeSuffix();
        RemainingDistance = _hasPath ? Remaining(foot) : 0;
    }

    /// <summary>Moves the end of the current path to a destination that moved a little, when the last leg stays clear.</summary>
    private bool MoveEnd(NavMeshGrid mesh, Vector3 target)
    {
        int last = _corners.Count - 1;
        if (last < 1) return false;
        int cell = mesh.NearestWalkable(target, ReplanDistance * 2, _region);
        if (cell < 0) return false;
        var end = mesh.ClosestInCell(cell, target);
        if (!mesh.LineIsClear(_corners[last - 1], end)) return false;
        _corners[last] = end;
        _plannedDestination = target;
        ComputeSuffix();
        return true;
    }

    private void ComputeSuffix()
    {
        int n = _corners.Count;
        if (_suffix.Length < n) _suffix = new float[Math.Max(n, _suffix.Length * 2)];
        float sum = 0;
        for (int i = n - 1; i >= 0; i--)
        {
            _suffix[i] = sum;
            if (i > 0) sum += Flat(_corners[i] - _corners[i - 1]);
        }
    }

    private void FollowCorners(NavMeshGrid mesh, Vector3 foot)
    {
        int last = _corners.Count - 1;
        while (_corner < last)
        {
            float d = Flat(_corners[_corner] - foot);
            // Reached the corner, or pushed past it so that the next one is already in plain view.
            if (d <= 0.05f + mesh.CellSize * 0.25f || (d < 1f && mesh.LineIsClear(foot, _corners[_corner + 1]))) _corner++;
            else break;
        }
        RemainingDistance = Remaining(foot);
    }

    private float Remaining(Vector3 foot) => Flat(_corners[_corner] - foot) + _suffix[_corner];

    private Vector3 Desired(Vector3 foot)
    {
        if (!_hasPath || isStopped) return Vector3.Zero;
        float left = RemainingDistance - stoppingDistance;
        if (left <= 1e-3f) return Vector3.Zero;
        var to = (_corners[_corner] - foot) with { Y = 0 };
        float len = to.Length();
        if (len < 1e-5f) return Vector3.Zero;
        float s = speed;
        if (autoBraking && _corner == _corners.Count - 1 && acceleration > 0) s = MathF.Min(s, MathF.Sqrt(2f * acceleration * left));
        return to / len * s;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
