/*
 * Plans walking routes over one NavMeshGrid. FindPath snaps both ends to walkable cells and first
 * tries the straight line between them; failing that, Search explores the grid, Unwind leaves the
 * cell chain in _cells, and Pull reduces the chain to corners. Push and Pop keep the open cells in
 * a binary min-heap. The searches of an instance share its buffers, so one must finish before the
 * next begins.
 */
using System.Numerics;

namespace HatchLab.Engine.Navigation;

/// <summary>
/// A* over the cells of one grid (eight neighbours, no corner cutting), then string pulling: corners are kept only
/// where the straight line to the next point would leave the walkable area. All buffers are kept between searches.
/// </summary>
internal sealed class GridPathfinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavMeshGrid _grid;
    private readonly float[] _cost;
    private readonly int[] _parent;
    /// <summary>
    /// Holds the number of the search that last reached each cell. _cost and _parent count only
    /// where this equals _search; elsewhere they are left over from earlier searches.
    /// </summary>
    private readonly int[] _seen;
    private readonly int[] _closed;
    private int _search;
    private float[] _heapKey;
    private int[] _heapCell;
    private int _heapCount;
    private int[] _cells = new int[1024];

    public GridPathfinder(NavMeshGrid grid)
    {
        _grid = grid;
        int n = grid.Width * grid.Depth;
        _cost = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        // Sized for a search over most of the grid, so planning during play does not grow them.
        _heapKey = new float[Math.Max(1024, n)];
        _heapCell = new int[_heapKey.Length];
    }

    public NavMeshPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var g = _grid;
        // The start may move at most 2 to find a walkable cell. The goal has no distance limit but
        // is looked up with the start's region, so a far or cut-off target still gives a path.
        int start = g.NearestWalkable(from, 2f);
        if (start < 0) return NavMeshPathStatus.Invalid;
        var startPoint = g.ClosestInCell(start, from);
        int region = g.Region(start);
        int goal = g.NearestWalkable(to, float.PositiveInfinity, region);
        if (goal < 0) return NavMeshPathStatus.Invalid;
        var goalPoint = g.ClosestInCell(goal, to);
        // A destination outside the reachable area ends the path at the closest reachable point.
        bool complete = g.CellOf(to) == goal || Vector3.Distance(goalPoint, to) <= g.CellSize;
        var status = complete ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;

        corners.Add(startPoint);
        if (start == goal || g.LineIsClear(startPoint, goalPoint))
        {
            corners.Add(goalPoint);
            return status;
        }
        int count = Search(start, goal);
        if (count == 0)
        {
            // The start point was added before the search, so it is taken out again: Invalid comes
            // with an empty list.
            corners.Clear();
            return NavMeshPathStatus.Invalid;
        }
        Pull(startPoint, goalPoint, count, corners);
        return status;
    }

    /// <summary>Fills <see cref="_cells"/> with the cells from start to goal; returns their count (0 when unreachable).</summary>
    private int Search(int start, int goal)
    {
        var g = _grid;
        int w = g.Width;
        // A new number makes the old _seen and _closed marks stale without clearing the arrays.
        // The first search uses 1, so the zeros of fresh arrays match nothing.
        _search++;
        _heapCount = 0;
        int gx = goal % w, gz = goal / w;
        _cost[start] = 0;
        _parent[start] = -1;
        _seen[start] = _search;
        Push(Key(0, Heuristic(start % w, start / w, gx, gz)), start);
        while (_heapCount > 0)
        {
            int c = Pop();
            // A cheaper route pushes a cell again instead of lowering its old key, so a cell can
            // be popped more than once. The first pop closes it and later ones are dropped here.
            if (_closed[c] == _search) continue;
            _closed[c] = _search;
            if (c == goal) return Unwind(goal);
            int cx = c % w, cz = c / w;
            float baseCost = _cost[c];
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                int nc = g.CellAt(cx + dx, cz + dz);
                if (nc < 0 || _closed[nc] == _search || !g.Passable(c, nc)) continue;
                float step = 1f;
                if (dx != 0 && dz != 0)
                {
                    // Both cells beside a diagonal step must be passable from c, or the step would
                    // cut a corner.
                    if (!g.Passable(c, g.CellAt(cx + dx, cz)) || !g.Passable(c, g.CellAt(cx, cz + dz))) continue;
                    step = Diagonal;
                }
                float cost = baseCost + step;
                if (_seen[nc] == _search && cost >= _cost[nc]) continue;
                _seen[nc] = _search;
                _cost[nc] = cost;
                _parent[nc] = c;
                Push(Key(cost, Heuristic(cx + dx, cz + dz, gx, gz)), nc);
            }
        }
        return 0;
    }

    // Among equally short candidates the one nearer the goal goes first, which spares most of an open floor.
    private static float Key(float cost, float heuristic) => cost + heuristic * 1.001f;

    /// <summary>
    /// Length of the shortest route on an empty grid: diagonal steps along the shorter axis,
    /// straight ones for the rest. For offsets 5 and 2 that is 5 + 0.414 * 2 = 5.83, the same as
    /// two diagonals and three straight steps.
    /// </summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int ax = Math.Abs(x - gx), az = Math.Abs(z - gz);
        return Math.Max(ax, az) + (Diagonal - 1f) * Math.Min(ax, az);
    }

    /// <summary>
    /// Follows the parents twice, once to count and once to fill _cells from the back, so the start
    /// comes first. The start's parent of -1 ends both loops.
    /// </summary>
    private int Unwind(int goal)
    {
        int count = 0;
        for (int c = goal; c >= 0; c = _parent[c]) count++;
        if (_cells.Length < count) _cells = new int[Math.Max(count, _cells.Length * 2)];
        int i = count;
        for (int c = goal; c >= 0; c = _parent[c]) _cells[--i] = c;
        return count;
    }

    private void Pull(Vector3 startPoint, Vector3 goalPoint, int count, List<Vector3> corners)
    {
        var g = _grid;
        var anchor = startPoint;
        var previous = startPoint;
        for (int i = 1; i < count; i++)
        {
            // With a grid width of 10, cells 11, 12, 13, 23 differ by 1, 1, 10: 12 is skipped and
            // 13 is tested. The last cell is exempt because it has no successor and stands for
            // goalPoint.
            bool last = i == count - 1;
            // Only the cells where the grid path turns can become corners: the cells between are in line.
            if (!last && _cells[i] - _cells[i - 1] == _cells[i + 1] - _cells[i]) continue;
            var point = last ? goalPoint : g.CellCenter(_cells[i]);
            if (!g.LineIsClear(anchor, point))
            {
                corners.Add(previous);
                anchor = previous;
            }
            previous = point;
        }
        corners.Add(goalPoint);
    }

    private void Push(float key, int cell)
    {
        // Repeated pushes of a cell can outnumber the cells, so the heap may still need to grow.
        // Both arrays grow together because a key and its cell share an index.
        if (_heapCount == _heapKey.Length)
        {
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
            Array.Resize(ref _heapCell, _heapCell.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapKey[i] = _heapKey[parent];
            _heapCell[i] = _heapCell[parent];
            i = parent;
        }
        _heapKey[i] = key;
        _heapCell[i] = cell;
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry fills the gap at the root: smaller children move up
    /// until neither child has a smaller key than it.
    /// </summary>
    private int Pop()
    {
        int top = _heapCell[0];
        int last = --_heapCount;
        if (last > 0)
        {
            float key = _heapKey[last];
            int cell = _heapCell[last];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= last) break;
                if (child + 1 < last && _heapKey[child + 1] < _heapKey[child]) child++;
                if (_heapKey[child] >= key) break;
                _heapKey[i] = _heapKey[child];
                _heapCell[i] = _heapCell[child];
                i = child;
            }
            _heapKey[i] = key;
            _heapCell[i] = cell;
        }
        return top;
    }
}
