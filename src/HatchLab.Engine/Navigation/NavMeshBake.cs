/*
 * Turns collider geometry into the flat arrays a NavMeshGrid is built from, one entry per cell at
 * index z * width + x. Bake runs the stages in order: pick the area, size the cells, fill height,
 * derive walkable from it, remove cells, then label regions. The stages share those arrays and
 * change them in place. A NaN height means no floor, and height keeps its value when a cell later
 * stops being walkable. Labelling has to come last because it needs the final walkable flags.
 */
using System.Numerics;
using HatchLab.Engine.Diagnostics;

namespace HatchLab.Engine.Navigation;

public sealed partial class NavMeshGrid
{
    /// <summary>
    /// Bakes the walkable grid from the static solid colliders of <paramref name="physics"/>: floor heights from
    /// their upward faces, then obstacles (inflated by the agent radius) and floor edges taken away.
    /// Colliders on rigid bodies (characters, props that move) are neither floor nor obstacle.
    /// </summary>
    public static NavMeshGrid Bake(PhysicsWorld physics, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // The grid keeps this copy as its Settings, so later changes to the caller's object do not
        // reach a finished bake.
        settings = settings.Clone();
        // Written as a negated test so that NaN is rejected along with zero and negative sizes.
        if (!(settings.cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(settings), settings.cellSize, "The cell size must be positive.");
        physics.SyncShapes();
        var statics = new List<Collider>();
        foreach (var c in physics.Colliders)
            if (!c.isTrigger && c._body is null) statics.Add(c);

        var area = FindArea(statics, settings);
        float cs = settings.cellSize;
        // Counted in double because the product of a huge area could overflow an int before the
        // cap is applied.
        double cells = Math.Ceiling(area.Size.X / cs) * Math.Ceiling(area.Size.Z / cs);
        if (cells > settings.maxCells)
        {
            // Cell count falls with the square of the cell size, hence the root; the extra 1%
            // leaves room for rounding up. An area of 1000 x 1000 at 0.25 gives 16,000,000 cells,
            // so with a cap of 1,000,000 the size becomes 0.25 * 4 * 1.01 = 1.01, or 991 x 991
            // cells.
            float grown = cs * MathF.Sqrt((float)(cells / settings.maxCells)) * 1.01f;
            Log.Warning($"Navigation area {area.Size.X:0.#} x {area.Size.Z:0.#} is too large for cells of {cs}; baking with cells of {grown:0.###}.");
            cs = grown;
        }
        int width = Math.Max(1, (int)MathF.Ceiling(area.Size.X / cs));
        int depth = Math.Max(1, (int)MathF.Ceiling(area.Size.Z / cs));
        var origin = new Vector2(area.Min.X, area.Min.Z);
        int n = width * depth;

        var height = new float[n];
        Array.Fill(height, float.NaN);
        if (settings.areaIsFloor) Array.Fill(height, settings.areaCenter.Y);
        else RasteriseFloors(statics, settings, origin, cs, width, depth, height);

        var walkable = new bool[n];
        for (int i = 0; i < n; i++) walkable[i] = !float.IsNaN(height[i]);
        // Eroding first spares the removed cells the costlier shape tests in CarveObstacles.
        ErodeEdges(height, walkable, width, depth, cs, settings);
        CarveObstacles(statics, settings, origin, cs, width, depth, height, walkable);

        var region = new int[n];
        int regions = LabelRegions(height, walkable, region, width, depth, settings.stepHeight, out int walkableCount);
        return new NavMeshGrid(settings, cs, origin, width, depth, height, walkable, region, walkableCount, regions);
    }

    /// <summary>
    /// An explicit area needs both X and Z above zero; its Y is not checked. Otherwise the bounds
    /// of colliders on walkable layers are merged, so an obstacle on other layers never enlarges
    /// the grid.
    /// </summary>
    private static Bounds FindArea(List<Collider> statics, NavMeshBuildSettings s)
    {
        if (s.areaSize.X > 0 && s.areaSize.Z > 0) return Bounds.FromCenterSize(s.areaCenter, s.areaSize);
        Bounds? all = null;
        foreach (var c in statics)
        {
            if (!PhysicsWorld.InMask(c.GameObject.Layer, s.walkableLayers)) continue;
            all = all is { } b ? b.Encapsulate(c.Bounds) : c.Bounds;
        }
        if (all is null)
        {
            Log.Warning("Navigation bake found no floor collider; the walkable area is empty.");
            return Bounds.FromCenterSize(s.areaCenter, new Vector3(s.cellSize, 0, s.cellSize));
        }
        return all.Value;
    }

    /// <summary>
    /// Casts one ray straight down through each cell centre per floor collider and keeps the
    /// highest hit. A cell holds a single height, so where floors lie above each other only the top
    /// one exists.
    /// </summary>
    private static void RasteriseFloors(List<Collider> statics, NavMeshBuildSettings s, Vector2 origin, float cs, int width, int depth, float[] height)
    {
        foreach (var c in statics)
        {
            if (!PhysicsWorld.InMask(c.GameObject.Layer, s.walkableLayers)) continue;
            var b = c.Bounds;
            CellRange(b, 0, origin, cs, width, depth, out int x0, out int z0, out int x1, out int z1);
            // The ray starts just above the bounds and ends just below them, so flat faces lying
            // exactly on the bounds are still crossed.
            float top = b.Max.Y + 0.01f, reach = b.Size.Y + 0.02f;
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var start = new Vector3(origin.X + (x + 0.5f) * cs, top, origin.Y + (z + 0.5f) * cs);
                if (!ShapeQueries.Raycast(c._shape, start, -Vector3.UnitY, reach, out float d, out var normal)) continue;
                // 0.7 is the cosine of about 45.6 degrees.
                if (normal.Y < 0.7f) continue; // too steep to stand on
                int i = z * width + x;
                float h = top - d;
                if (float.IsNaN(height[i]) || h > height[i]) height[i] = h;
            }
        }
    }

    /// <summary>Takes away cells closer than the agent radius to the floor's edge or to a drop.</summary>
    private static void ErodeEdges(float[] height, bool[] walkable, int width, int depth, float cs, NavMeshBuildSettings s)
    {
        // Cells to look at each way. With radius 0.4 and cells of 0.25 this is ceil(1.6 - 0.5) =
        // 2; a radius of at most half a cell gives 0 and erodes nothing.
        int reach = (int)MathF.Ceiling(s.agentRadius / cs - 0.5f);
        if (reach <= 0) return;
        float limit = s.agentRadius * s.agentRadius;
        var keep = (bool[])walkable.Clone();
        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
        {
            int i = z * width + x;
            if (!walkable[i]) continue;
            float h = height[i];
            for (int dz = -reach; dz <= reach && keep[i]; dz++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                // Distance from this cell's centre to the nearest point of the neighbour cell.
                float gx = MathF.Max(0, (MathF.Abs(dx) - 0.5f) * cs), gz = MathF.Max(0, (MathF.Abs(dz) - 0.5f) * cs);
                if (gx * gx + gz * gz >= limit) continue;
                int nx = x + dx, nz = z + dz;
                bool edge = nx < 0 || nz < 0 || nx >= width || nz >= depth;
                if (!edge)
                {
                    float nh = height[nz * width + nx];
                    // Judged by height rather than by walkable, so a removed cell does not count
                    // as an edge and erosion cannot spread from cell to cell.
                    edge = float.IsNaN(nh) || MathF.Abs(nh - h) > s.stepHeight;
                }
                if (edge)
                {
                    // The break leaves only the dx loop; the cleared keep flag ends the dz loop.
                    keep[i] = false;
                    break;
                }
            }
        }
        Array.Copy(keep, walkable, walkable.Length);
    }

    /// <summary>
    /// Stands an agent-sized capsule on each remaining cell near an obstacle and clears the cell if
    /// the two overlap. The bounds are widened by the radius because a capsule centred outside them
    /// can still touch the collider.
    /// </summary>
    private static void CarveObstacles(List<Collider> statics, NavMeshBuildSettings s, Vector2 origin, float cs, int width, int depth,
        float[] height, bool[] walkable)
    {
        float r = s.agentRadius;
        foreach (var c in statics)
        {
            if (!PhysicsWorld.InMask(c.GameObject.Layer, s.obstacleLayers)) continue;
            var b = c.Bounds;
            CellRange(b, r, origin, cs, width, depth, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * width + x;
                if (!walkable[i]) continue;
                float h = height[i];
                // Too low to be in the way (the floor itself, a step) or high overhead.
                if (b.Max.Y <= h + s.stepHeight || b.Min.Y >= h + s.agentHeight) continue;
                // These are the centres of the capsule's end spheres, so it spans from step height
                // to agent height. Floor 0, step 0.4, radius 0.4 and height 2 give 0.8 and 1.6,
                // covering 0.4 to 2. The Max keeps a short, wide agent from turning the capsule
                // upside down.
                float bottom = h + s.stepHeight + r, top = MathF.Max(bottom, h + s.agentHeight - r);
                var p = new Vector3(origin.X + (x + 0.5f) * cs, 0, origin.Y + (z + 0.5f) * cs);
                var probe = WorldShape.Capsule(p with { Y = bottom }, p with { Y = top }, r);
                if (ShapeQueries.Overlaps(probe, c._shape)) walkable[i] = false;
            }
        }
    }

    /// <summary>
    /// Flood-fills from each unlabelled walkable cell through its four side neighbours; touching at
    /// a corner does not join cells. Unwalkable cells keep -1.
    /// </summary>
    private static int LabelRegions(float[] height, bool[] walkable, int[] region, int width, int depth, float step, out int walkableCount)
    {
        Array.Fill(region, -1);
        // One slot per cell is enough: a cell is labelled as it is queued, so it enters only once.
        var queue = new int[walkable.Length];
        int regions = 0;
        walkableCount = 0;
        for (int seed = 0; seed < walkable.Length; seed++)
        {
            if (!walkable[seed] || region[seed] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            region[seed] = regions;
            while (head < tail)
            {
                int c = queue[head++];
                walkableCount++;
                int cx = c % width, cz = c / width;
                for (int k = 0; k < 4; k++)
                {
                    int nx = cx + (k == 0 ? 1 : k == 1 ? -1 : 0), nz = cz + (k == 2 ? 1 : k == 3 ? -1 : 0);
                    if (nx < 0 || nz < 0 || nx >= width || nz >= depth) continue;
                    int nc = nz * width + nx;
                    // The step is measured between neighbours, not from the seed: with a step of
                    // 0.4, heights 0, 0.3 and 0.6 in a row form one region.
                    if (!walkable[nc] || region[nc] >= 0 || MathF.Abs(height[nc] - height[c]) > step) continue;
                    region[nc] = regions;
                    queue[tail++] = nc;
                }
            }
            regions++;
        }
        return regions;
    }

    /// <summary>
    /// Gives the inclusive cell range under the bounds, clipped to the grid. Bounds wholly outside
    /// leave a start greater than its end, so the callers' loops do not run. The origin's Y holds
    /// world z.
    /// </summary>
    private static void CellRange(in Bounds b, float margin, Vector2 origin, float cs, int width, int depth,
        out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - margin - origin.X) / cs));
        z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - margin - origin.Y) / cs));
        x1 = Math.Min(width - 1, (int)MathF.Floor((b.Max.X + margin - origin.X) / cs));
        z1 = Math.Min(depth - 1, (int)MathF.Floor((b.Max.Z + margin - origin.Y) / cs));
    }
}
