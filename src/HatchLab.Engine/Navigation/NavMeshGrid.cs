using System.Numerics;

namespace HatchLab.Engine.Navigation;

/// <summary>
/// A baked walkable area: a grid of square cells over the floor, each with its floor height, minus the cells
/// closer than the agent radius to an obstacle or to the floor's edge. Cells that reach each other share a region,
/// so an unreachable destination is known at once.
/// </summary>
public sealed partial class NavMeshGrid
{
    private readonly float[] _height;
    private readonly bool[] _walkable;
    private readonly int[] _region;
    private readonly GridPathfinder _pathfinder;

    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    /// <summary>World x and z of the grid's lower corner.</summary>
    public Vector2 Origin { get; }
    public float StepHeight { get; }
    public NavMeshBuildSettings Settings { get; }
    public int WalkableCellCount { get; }
    public int RegionCount { get; }

    /// <summary>Grows with every bake in a world, so agents know to plan again.</summary>
    public int Version { get; internal set; }

    private NavMeshGrid(NavMeshBuildSettings settings, float cellSize, Vector2 origin, int width, int depth,
        float[] height, bool[] walkable, int[] region, int walkableCount, int regionCount)
    {
        Settings = settings;
        CellSize = cellSize;
        Origin = origin;
        Width = width;
        Depth = depth;
        StepHeight = settings.stepHeight;
        _height = height;
        _walkable = walkable;
        _region = region;
        WalkableCellCount = walkableCount;
        RegionCount = regionCount;
        _pathfinder = new GridPathfinder(this);
    }

    // ---- cells ----

    internal int CellOf(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int z = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        return x < 0 || z < 0 || x >= Width || z >= Depth ? -1 : z * Width + x;
    }

    internal int CellAt(int x, int z) => x < 0 || z < 0 || x >= Width || z >= Depth ? -1 : z * Width + x;

    internal bool Walkable(int cell) => cell >= 0 && _walkable[cell];
    internal float Height(int cell) => _height[cell];
    internal int Region(int cell) => _region[cell];

    internal Vector3 CellCenter(int cell)
    {
        int x = cell % Width, z = cell / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, _height[cell], Origin.Y + (z + 0.5f) * CellSize);
    }

    /// <summary>The point of <paramref name="cell"/> closest to <paramref name="p"/>, on its floor.</summary>
    internal Vector3 ClosestInCell(int cell, Vector3 p)
    {
        int x = cell % Width, z = cell / Width;
        float inset = CellSize * 0.01f;
        float minX = Origin.X + x * CellSize, minZ = Origin.Y + z * CellSize;
        return new Vector3(
            Math.Clamp(p.X, minX + inset, minX + CellSize - inset),
            _height[cell],
            Math.Clamp(p.Z, minZ + inset, minZ + CellSize - inset));
    }

    /// <summary>True when the point stands over a walkable cell (height not checked).</summary>
    public bool IsWalkable(Vector3 p) => Walkable(CellOf(p));

    /// <summary>
    /// Nearest walkable cell to <paramref name="p"/>, by 3D distance, within <paramref name="maxDistance"/>;
    /// <paramref name="region"/> other than -1 keeps the search to one region.
    /// </summary>
    internal int NearestWalkable(Vector3 p, float maxDistance, int region = -1)
    {
        int own = CellOf(p);
        if (own >= 0 && _walkable[own] && (region < 0 || _region[own] == region) && MathF.Abs(_height[own] - p.Y) <= maxDistance) return own;
        // Search outward from the grid point nearest p; for any cell, the squared distance from p is at least the
        // squared distance to that point plus the ring's gap, which bounds the search.
        float gridX = Math.Clamp(p.X, Origin.X, Origin.X + Width * CellSize);
        float gridZ = Math.Clamp(p.Z, Origin.Y, Origin.Y + Depth * CellSize);
        float outside2 = (p.X - gridX) * (p.X - gridX) + (p.Z - gridZ) * (p.Z - gridZ);
        int cx = Math.Clamp((int)MathF.Floor((gridX - Origin.X) / CellSize), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((gridZ - Origin.Y) / CellSize), 0, Depth - 1);
        int maxRing = (int)MathF.Min(MathF.Ceiling(maxDistance / CellSize) + 1, Math.Max(Width, Depth));
        int best = -1;
        float bestD2 = maxDistance * maxDistance;
        if (outside2 > bestD2) return -1;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Nothing in this ring or beyond can beat what was found.
            float ringGap = MathF.Max(ring - 1, 0) * CellSize;
            if (best >= 0 && ringGap * ringGap + outside2 > bestD2) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int c = CellAt(cx + dx, cz + dz);
                    if (c >= 0 && _walkable[c] && (region < 0 || _region[c] == region))
                    {
                        float d2 = Vector3.DistanceSquared(ClosestInCell(c, p), p);
                        if (d2 <= bestD2)
                        {
                            bestD2 = d2;
                            best = c;
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return best;
    }

    /// <summary>Snaps <paramref name="p"/> onto the walkable area if a walkable point lies within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 p, out NavMeshHit hit, float maxDistance)
    {
        int c = NearestWalkable(p, maxDistance);
        if (c < 0)
        {
            hit = default;
            return false;
        }
        var q = ClosestInCell(c, p);
        hit = new NavMeshHit(q, Vector3.Distance(p, q));
        return true;
    }

    /// <summary>
    /// Walks the straight line between two points over the grid; true and the last walkable point when something
    /// (an obstacle, an edge, a step too high) is in the way, false when the line is clear.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        bool blocked = !LineIsClear(from, to, out var last);
        hit = new NavMeshHit(last, Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(last.X, last.Z)));
        return blocked;
    }

    internal bool LineIsClear(Vector3 from, Vector3 to) => LineIsClear(from, to, out _);

    private bool LineIsClear(Vector3 from, Vector3 to, out Vector3 lastClear)
    {
        lastClear = from;
        int cell = CellOf(from);
        if (!Walkable(cell)) return false;
        float fx = (from.X - Origin.X) / CellSize, fz = (from.Z - Origin.Y) / CellSize;
        float tx = (to.X - Origin.X) / CellSize, tz = (to.Z - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(fx), z = (int)MathF.Floor(fz);
        int endX = (int)MathF.Floor(tx), endZ = (int)MathF.Floor(tz);
        float dx = tx - fx, dz = tz - fz;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float tDeltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = dx != 0 ? (dx > 0 ? x + 1 - fx : fx - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = dz != 0 ? (dz > 0 ? z + 1 - fz : fz - z) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            int prev = cell;
            float t;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Through a corner: both side cells must be passable, as for a diagonal step of the path search.
                if (!Passable(prev, CellAt(x + stepX, z)) || !Passable(prev, CellAt(x, z + stepZ))) return false;
                t = tMaxX;
                x += stepX; z += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                t = tMaxX;
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                t = tMaxZ;
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            cell = CellAt(x, z);
            if (!Passable(prev, cell))
            {
                lastClear = Vector3.Lerp(from, to, MathF.Max(0, t - 1e-3f));
                return false;
            }
        }
        lastClear = to;
        return true;
    }

    internal bool Passable(int from, int to) =>
        to >= 0 && _walkable[to] && MathF.Abs(_height[to] - _height[from]) <= StepHeight;

    // ---- paths ----

    /// <summary>
    /// Shortest path over the walkable area as a list of corners (start first, then every turn, then the
    /// destination or the closest reachable point to it). <paramref name="corners"/> is cleared first.
    /// </summary>
    public NavMeshPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => _pathfinder.FindPath(from, to, corners);

}
