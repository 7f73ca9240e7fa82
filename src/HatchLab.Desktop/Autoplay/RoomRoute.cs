using System.Numerics;
using HatchLab.Combat;
using HatchLab.Engine;

namespace HatchLab.Desktop.Autoplay;

/// <summary>
/// A way across a room's floor that touches nothing the worker must keep off: walls and machines, and the triggers
/// the caller names (other pumps' pads and resting hoses, which would swap the hose in hand; sockets, which would take
/// it). The floor is a grid of small cells; the shortest way through the free cells is planned a few times a second,
/// and the worker walks to the farthest point of it that it sees in a straight line.
/// </summary>
internal sealed class RoomRoute
{
    private const float Cell = 0.2f;
    /// <summary>The worker's radius (0.4) and a margin for the stick's sway.</summary>
    private const float Clearance = 0.5f;
    /// <summary>Around the destination the floor counts as free: it may stand at a keep-off's edge.</summary>
    private const float GoalSlack = 0.3f;
    private const int ReplanFrames = 15;
    private const float Diagonal = 1.41421356f;
    /// <summary>What a step through a blocked cell costs against a free one.</summary>
    private const float BlockedCost = 25f;

    /// <summary>Boxes to keep off, filled by the caller before each <see cref="Next"/>.</summary>
    public List<Bounds> KeepOff { get; } = new(48);

    private readonly List<Collider> _colliders = new(256);
    private bool _collected;
    private Vector2 _origin;
    private int _width, _height;
    private bool[] _blocked = [];
    private float[] _cost = [];
    private bool[] _done = [];
    private int[] _from = [];
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<Vector3> _path = new(128);
    private Vector3 _plannedTo;
    private int _framesSincePlan = int.MaxValue;
    private int _keepOffHash;

    /// <summary>
    /// The next point to walk to on the way from <paramref name="from"/> to <paramref name="to"/> within
    /// <paramref name="area"/>, or null when either end lies outside it or no way is free.
    /// </summary>
    public Vector3? Next(Vector3 from, Vector3 to, Bounds area)
    {
        if (!Inside(area, from) || !Inside(area, to)) return null;
        int hash = KeepOffHash();
        bool stale = ++_framesSincePlan >= ReplanFrames || hash != _keepOffHash
            || Vector3.DistanceSquared(Flat(to), Flat(_plannedTo)) > Cell * Cell;
        var next = stale ? null : Along(from);
        if (next is null)
        {
            _keepOffHash = hash;
            _plannedTo = to;
            _framesSincePlan = 0;
            if (!Plan(from, to, area)) _path.Clear();
            next = Along(from);
        }
        return next is { } point ? new Vector3(point.X, to.Y, point.Z) : null;
    }

    /// <summary>
    /// The farthest point of the planned way that the worker sees in a straight line from the point of it nearest to
    /// <paramref name="from"/> on; null when it does not even see that one (it has strayed: plan again).
    /// </summary>
    private Vector3? Along(Vector3 from)
    {
        if (_path.Count == 0) return null;
        int nearest = 0;
        for (int i = 1; i < _path.Count; i++)
            if (Vector3.DistanceSquared(_path[i], Flat(from)) < Vector3.DistanceSquared(_path[nearest], Flat(from))) nearest = i;
        if (!Clear(from, _path[nearest])) return null;
        var best = _path[nearest];
        for (int i = nearest + 1; i < _path.Count; i++)
            if (Clear(from, _path[i])) best = _path[i];
        return best;
    }

    private static bool Inside(Bounds area, Vector3 p) =>
        p.X > area.Min.X && p.X < area.Max.X && p.Z > area.Min.Z && p.Z < area.Max.Z;

    private int KeepOffHash()
    {
        var hash = new HashCode();
        foreach (var box in KeepOff) hash.Add(box);
        return hash.ToHashCode();
    }

    private bool Plan(Vector3 from, Vector3 to, Bounds area)
    {
        Grid(area);
        int start = CellOf(from), goal = CellOf(to);
        if (start < 0 || goal < 0) return false;
        ClearAround(to);
        Array.Fill(_cost, float.PositiveInfinity);
        _open.Clear();
        _cost[start] = 0f;
        _from[start] = -1;
        _open.Enqueue(start, 0f);
        Array.Fill(_done, false);
        while (_open.TryDequeue(out int cell, out _))
        {
            if (_done[cell]) continue;
            _done[cell] = true;
            if (cell == goal) break;
            float cost = _cost[cell];
            int cx = cell % _width, cz = cell / _width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= _width || nz >= _height) continue;
                    int next = nz * _width + nx;
                    // Blocked cells cost dearly rather than close the way: a worker standing within a keep-off's
                    // margin (beside the pad it just used) walks out of it, and a tight spot is squeezed through.
                    float step = cost + (dx != 0 && dz != 0 ? Diagonal : 1f) * (_blocked[next] ? BlockedCost : 1f);
                    if (step >= _cost[next]) continue;
                    _cost[next] = step;
                    _from[next] = cell;
                    _open.Enqueue(next, step + Distance(next, goal));
                }
        }
        if (float.IsPositiveInfinity(_cost[goal])) return false;
        _path.Clear();
        for (int cell = goal; cell >= 0; cell = _from[cell]) _path.Add(Centre(cell));
        _path.Reverse();
        _path[^1] = Flat(to);
        return true;
    }

    /// <summary>Sizes the grid to <paramref name="area"/> and marks the cells too close to a wall, a machine or a keep-off.</summary>
    private void Grid(Bounds area)
    {
        _origin = new Vector2(area.Min.X, area.Min.Z);
        _width = Math.Max(1, (int)MathF.Ceiling((area.Max.X - area.Min.X) / Cell));
        _height = Math.Max(1, (int)MathF.Ceiling((area.Max.Z - area.Min.Z) / Cell));
        int cells = _width * _height;
        if (_blocked.Length != cells)
        {
            _blocked = new bool[cells];
            _cost = new float[cells];
            _done = new bool[cells];
            _from = new int[cells];
        }
        Array.Fill(_blocked, false);
        if (!_collected) CollectWalls();
        foreach (var collider in _colliders)
        {
            if (!collider.IsPresent())
            {
                _collected = false;
                continue;
            }
            if (!collider.Enabled || !collider.GameObject.ActiveInHierarchy) continue;
            var box = collider.Bounds;
            // Standing on the floor: the floor itself and what hangs overhead are no walls.
            if (box.Max.Y > 0.05f && box.Min.Y < 1.5f) Block(box);
        }
        foreach (var box in KeepOff) Block(box);
    }

    /// <summary>The scene's solid colliders but those of whatever moves (fighters, the worker); a room's closing walls switch on and off.</summary>
    private void CollectWalls()
    {
        _collected = true;
        World.Current.GetComponentsInScene(_colliders, includeInactive: true);
        _colliders.RemoveAll(c => c.isTrigger || c.AttachedRigidbody is not null || c.GetComponentInParent<Creature>() is not null);
    }

    private void Block(Bounds box)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((box.Min.X - Clearance - _origin.X) / Cell));
        int x1 = Math.Min(_width - 1, (int)MathF.Floor((box.Max.X + Clearance - _origin.X) / Cell));
        int z0 = Math.Max(0, (int)MathF.Floor((box.Min.Z - Clearance - _origin.Y) / Cell));
        int z1 = Math.Min(_height - 1, (int)MathF.Floor((box.Max.Z + Clearance - _origin.Y) / Cell));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var c = Centre(z * _width + x);
                float dx = MathF.Max(0f, MathF.Max(box.Min.X - c.X, c.X - box.Max.X));
                float dz = MathF.Max(0f, MathF.Max(box.Min.Z - c.Z, c.Z - box.Max.Z));
                if (dx * dx + dz * dz < Clearance * Clearance) _blocked[z * _width + x] = true;
            }
    }

    private void ClearAround(Vector3 to)
    {
        int reach = (int)MathF.Ceiling(GoalSlack / Cell);
        int gx = (int)MathF.Floor((to.X - _origin.X) / Cell), gz = (int)MathF.Floor((to.Z - _origin.Y) / Cell);
        for (int z = Math.Max(0, gz - reach); z <= Math.Min(_height - 1, gz + reach); z++)
            for (int x = Math.Max(0, gx - reach); x <= Math.Min(_width - 1, gx + reach); x++)
                if (Vector3.Distance(Centre(z * _width + x), Flat(to)) <= GoalSlack) _blocked[z * _width + x] = false;
    }

    /// <summary>
    /// The straight walk from <paramref name="from"/> to <paramref name="to"/> crosses no blocked cell, but for the
    /// first steps out of a keep-off's margin the worker stands in.
    /// </summary>
    private bool Clear(Vector3 from, Vector3 to)
    {
        var a = Flat(from);
        var way = Flat(to) - a;
        float length = way.Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (Cell * 0.5f)));
        int start = CellOf(from);
        float leeway = start >= 0 && _blocked[start] ? Clearance : 0f;
        for (int i = 1; i <= steps; i++)
        {
            int cell = CellOf(a + way * (i / (float)steps));
            if (cell < 0) return false;
            if (_blocked[cell] && length * i / steps > leeway) return false;
        }
        return true;
    }

    private int CellOf(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - _origin.X) / Cell), z = (int)MathF.Floor((p.Z - _origin.Y) / Cell);
        return x < 0 || z < 0 || x >= _width || z >= _height ? -1 : z * _width + x;
    }

    private Vector3 Centre(int cell) =>
        new(_origin.X + (cell % _width + 0.5f) * Cell, 0f, _origin.Y + (cell / _width + 0.5f) * Cell);

    private float Distance(int a, int b)
    {
        float dx = MathF.Abs(a % _width - b % _width), dz = MathF.Abs(a / _width - b / _width);
        return MathF.Max(dx, dz) + (Diagonal - 1f) * MathF.Min(dx, dz);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
