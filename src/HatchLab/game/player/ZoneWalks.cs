using System.Numerics;

namespace HatchLab.Players;

/// <summary>A rectangle on the floor, in world x (X) and z (Y).</summary>
public readonly record struct FloorRect(Vector2 Min, Vector2 Max)
{
    public static FloorRect Of(Vector3 min, Vector3 max) => new(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z));

    public Vector2 Center => (Min + Max) * 0.5f;

    public FloorRect Expanded(float by) => new(Min - new Vector2(by), Max + new Vector2(by));

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>Whether the straight line from <paramref name="a"/> to <paramref name="b"/> passes over the rectangle.</summary>
    public bool Meets(Vector2 a, Vector2 b)
    {
        // Clip the segment against both slabs; what is left of it lies inside.
        float enter = 0f, leave = 1f;
        var d = b - a;
        return Clip(d.X, Min.X - a.X, Max.X - a.X, ref enter, ref leave) && Clip(d.Y, Min.Y - a.Y, Max.Y - a.Y, ref enter, ref leave);
    }

    private static bool Clip(float direction, float low, float high, ref float enter, ref float leave)
    {
        if (MathF.Abs(direction) < 1e-7f) return low <= 0f && high >= 0f;
        float t0 = low / direction, t1 = high / direction;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }
}

/// <summary>
/// A floor zone that takes coins while the worker stands in it: its name, its rectangle, its place in the order a
/// player buys the zones (the cheapest first), and the points a player walks to when going to it (its middle, a
/// machine's sockets).
/// </summary>
public sealed record WalkZone(string Name, FloorRect Floor, float BuyOrder, IReadOnlyList<Vector2> Points);

/// <summary>A place a player walks to that takes no coins: a coin pile, the fight button, the gate.</summary>
public sealed record WalkPlace(string Name, Vector2 At);

/// <summary>
/// No coin is lost to a zone only crossed: a player walks in straight lines between the places of a room and the
/// zones already bought or bought next, and none of those lines may pass over a zone not yet bought (the worker's
/// body counts: zones are widened by its radius). Zones are bought in their buying order, one stage at a time.
/// Shared by the layout tests and the map drawing tool.
/// </summary>
public static class ZoneWalks
{
    /// <summary>The worker's capsule radius: a zone this close to a line is touched by the body walking it.</summary>
    public const float WORKER_RADIUS = 0.4f;

    /// <summary>One straight walk passing over a zone that would take the worker's coins.</summary>
    public sealed record Crossing(string From, string To, string Zone, int Stage)
    {
        public override string ToString() => $"walking from {From} to {To} crosses {Zone} (with {Stage} zone(s) bought)";
    }

    public static List<Crossing> Crossings(IReadOnlyList<WalkPlace> places, IReadOnlyList<WalkZone> zones, float bodyRadius = WORKER_RADIUS)
    {
        var order = zones.OrderBy(z => z.BuyOrder).ToList();
        var found = new List<Crossing>();
        var seen = new HashSet<(string, string, string)>();
        for (int stage = 0; stage <= order.Count; stage++)
        {
            // Where a player goes at this stage: the places, the zones bought, and the zone bought next.
            var stops = new List<(string Name, Vector2 At, WalkZone? Zone)>();
            foreach (var place in places) stops.Add((place.Name, place.At, null));
            for (int i = 0; i < Math.Min(stage + 1, order.Count); i++)
                foreach (var point in order[i].Points) stops.Add((order[i].Name, point, order[i]));
            for (int a = 0; a < stops.Count; a++)
                for (int b = a + 1; b < stops.Count; b++)
                {
                    var (from, to) = (stops[a], stops[b]);
                    for (int z = stage; z < order.Count; z++)
                    {
                        var zone = order[z];
                        if (ReferenceEquals(zone, from.Zone) || ReferenceEquals(zone, to.Zone)) continue;
                        if (!zone.Floor.Expanded(bodyRadius).Meets(from.At, to.At)) continue;
                        if (seen.Add((from.Name, to.Name, zone.Name))) found.Add(new Crossing(from.Name, to.Name, zone.Name, stage));
                    }
                }
        }
        return found;
    }
}
