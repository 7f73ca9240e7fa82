using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Rendering;
using HatchLab.Lab;
using HatchLab.Players;
using HatchLab.UI;

namespace HatchLab.MapPictures;

/// <summary>
/// What a running world lays out on the floor, seen from above: the places the worker walks between and the zones
/// that stand in the way. Points are (x, z) in world units. Read once a map's scene has started; the picture tool
/// draws it, and tests walk it.
/// </summary>
public sealed class MapLayout
{
    /// <summary>A zone's outline on the floor, corners in order (a box's four, a circle's many).</summary>
    public sealed record Footprint(Vector2[] Corners)
    {
        public Vector2 Center
        {
            get
            {
                var sum = Vector2.Zero;
                foreach (var c in Corners) sum += c;
                return sum / Corners.Length;
            }
        }

        /// <summary>Whether <paramref name="p"/> lies inside (the outline is convex).</summary>
        public bool Contains(Vector2 p)
        {
            float sign = 0f;
            for (int i = 0; i < Corners.Length; i++)
            {
                var a = Corners[i];
                var b = Corners[(i + 1) % Corners.Length];
                float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
                if (cross == 0f) continue;
                if (sign == 0f) sign = cross;
                else if (MathF.Sign(cross) != MathF.Sign(sign)) return false;
            }
            return true;
        }

        /// <summary>Whether the straight walk from <paramref name="from"/> to <paramref name="to"/> enters the zone.</summary>
        public bool Crosses(Vector2 from, Vector2 to)
        {
            if (Contains(from) || Contains(to)) return true;
            for (int i = 0; i < Corners.Length; i++)
                if (SegmentsMeet(from, to, Corners[i], Corners[(i + 1) % Corners.Length])) return true;
            return false;
        }

        /// <summary>Whether the two zones share any floor (touching edges count).</summary>
        public bool Overlaps(Footprint other)
        {
            if (Corners.Any(other.Contains) || other.Corners.Any(Contains)) return true;
            for (int i = 0; i < Corners.Length; i++)
                if (other.Crosses(Corners[i], Corners[(i + 1) % Corners.Length])) return true;
            return false;
        }

        private static bool SegmentsMeet(Vector2 p, Vector2 p2, Vector2 q, Vector2 q2)
        {
            static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
            float d1 = Cross(q, q2, p), d2 = Cross(q, q2, p2), d3 = Cross(p, p2, q), d4 = Cross(p, p2, q2);
            return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
        }
    }

    public sealed record Floor(Footprint Area, Color Color);

    /// <summary>A place bought coin by coin; <see cref="Price"/> is what is still to pay.</summary>
    public sealed record BuyZoneSpot(string Name, Footprint Area, int Price, bool Bought);

    /// <summary>Another zone the worker stands in (the computer, the queue upgrade, the assistant).</summary>
    public sealed record Spot(string Name, Footprint Area);

    public sealed record CoinPile(Vector2 Center, int Coins);

    public string Name { get; init; } = "";
    public List<Floor> Floors { get; } = new();
    /// <summary>Everything solid and standing that the worker cannot walk through: walls, props, machines' bodies (not the worker).</summary>
    public List<Footprint> Walls { get; } = new();
    public List<BuyZoneSpot> BuyZones { get; } = new();
    public List<Spot> Spots { get; } = new();
    /// <summary>The tour's step zones in the order the tour runs them; empty once the tour is over.</summary>
    public List<Footprint> TutorialSteps { get; } = new();
    public List<CoinPile> CoinPiles { get; } = new();
    public Footprint? Gate { get; private set; }
    public Footprint? FightButton { get; private set; }
    /// <summary>Where queued creatures stand, first slot first.</summary>
    public List<Vector2> QueueSlots { get; } = new();
    public Footprint? Arena { get; private set; }
    /// <summary>Where the shown arena layout puts the creatures and the enemies.</summary>
    public List<Vector2> ArenaCreatureSpots { get; } = new();
    public List<Vector2> ArenaEnemySpots { get; } = new();

    // Colliders that end below this height are floor slabs; those that start above it are overhead.
    private const float FloorTop = 0.05f;
    private const float Overhead = 2f;
    private const int CircleCorners = 16;

    public static MapLayout Read(World world, string name)
    {
        var layout = new MapLayout { Name = name };
        var roots = world.Roots.Where(r => r.ActiveInHierarchy).ToList();
        T[] All<T>() where T : class => roots.SelectMany(r => r.GetComponentsInChildren<T>()).ToArray();

        foreach (var model in All<ShapeModel>()) layout.ReadFloors(model);
        foreach (var collider in All<Collider>())
            if (!collider.isTrigger && collider.Enabled && collider.AttachedRigidbody is not { isKinematic: false } && Solid(collider) is { } wall)
                layout.Walls.Add(wall);

        foreach (var zone in All<BuyZone>())
            layout.BuyZones.Add(new BuyZoneSpot(zone.GameObject.Name, Zone(zone.GameObject), zone.cost, zone.IsZoneUnlocked()));
        foreach (var spot in All<Computeur>()) layout.Spots.Add(new Spot("Computer", Zone(spot.GameObject)));
        foreach (var spot in All<UpgradePrepareFightZone>()) layout.Spots.Add(new Spot("Queue upgrade", Zone(spot.GameObject)));
        foreach (var spot in All<PnjAssistante>()) layout.Spots.Add(new Spot("Assistant", Zone(spot.GameObject)));

        foreach (var tour in All<TutoTools>())
            foreach (var step in tour.steps)
                if (step.IsPresent()) layout.TutorialSteps.Add(Zone(step.GameObject));

        foreach (var pile in All<Money>().GroupBy(m => m.Transform.Parent))
        {
            var at = pile.Key is { } parent ? parent.Position : pile.First().Transform.Position;
            layout.CoinPiles.Add(new CoinPile(Flat(at), pile.Count()));
        }

        if (All<Gate>().FirstOrDefault() is { } gate) layout.Gate = Zone(gate.GameObject);
        if (All<WorldButton>().FirstOrDefault() is { } button) layout.FightButton = Zone(button.GameObject);
        if (All<Laboratory>().FirstOrDefault() is { } lab)
            foreach (var slot in lab.stackList)
                if (slot.IsPresent()) layout.QueueSlots.Add(Flat(slot.Position));

        if (All<FightManager>().FirstOrDefault() is { } arena)
        {
            layout.Arena = FloorOf(arena.GameObject);
            var shown = arena.fightZones.FirstOrDefault(z => z.IsPresent() && z.GameObject.ActiveInHierarchy) ?? arena.fightZones.FirstOrDefault();
            if (shown is not null)
            {
                layout.ArenaCreatureSpots.AddRange(shown.playerTargets.Where(t => t.IsPresent()).Select(t => Flat(t.Position)));
                layout.ArenaEnemySpots.AddRange(shown.enemyTargets.Where(t => t.IsPresent()).Select(t => Flat(t.Position)));
            }
        }
        return layout;
    }

    /// <summary>Every zone the worker stands in to do something, by name: buy zones, the other spots, the fight button, the gate.</summary>
    public IEnumerable<(string Name, Footprint Area)> StandingZones()
    {
        foreach (var z in BuyZones) yield return (z.Name, z.Area);
        foreach (var s in Spots) yield return (s.Name, s.Area);
        if (FightButton is { } button) yield return ("Fight button", button);
        if (Gate is { } gate) yield return ("Gate", gate);
    }

    /// <summary>Pairs of standing zones that share floor: standing in one does the other's business too.</summary>
    public IEnumerable<(string A, string B)> OverlappingZones()
    {
        var zones = StandingZones().ToList();
        for (int i = 0; i < zones.Count; i++)
            for (int j = i + 1; j < zones.Count; j++)
                if (zones[i].Area.Overlaps(zones[j].Area)) yield return (zones[i].Name, zones[j].Name);
    }

    /// <summary>The corners of everything the layout holds, to frame a picture.</summary>
    public IEnumerable<Vector2> AllCorners() =>
        Floors.SelectMany(f => f.Area.Corners)
            .Concat(Walls.SelectMany(w => w.Corners))
            .Concat(BuyZones.SelectMany(z => z.Area.Corners))
            .Concat(CoinPiles.Select(p => p.Center));

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>Flat parts at floor height: planes, and boxes no thicker than a tile.</summary>
    private void ReadFloors(ShapeModel model)
    {
        if (!model.Enabled) return;
        var world = model.Transform.LocalToWorld;
        foreach (var part in model.parts)
        {
            if (!part.visible || part.color.A <= 0f) continue;
            bool flat = part.shape == ShapeKind.Plane || (part.shape is ShapeKind.Box or ShapeKind.RoundedBox && part.scale.Y <= 0.06f);
            if (!flat) continue;
            var m = part.LocalMatrix * world;
            if (Vector3.Transform(Vector3.Zero, m).Y > 0.1f) continue;
            Floors.Add(new Floor(Box(m, Vector3.Zero, Vector3.One), part.color));
        }
    }

    /// <summary>The outline of a solid collider that stands in the way of a walker; none for floors and overhead parts.</summary>
    private static Footprint? Solid(Collider collider)
    {
        var b = collider.Bounds;
        if (b.Max.Y <= FloorTop || b.Min.Y >= Overhead) return null;
        return Outline(collider);
    }

    private static Footprint? Outline(Collider collider)
    {
        var t = collider.Transform;
        switch (collider)
        {
            case BoxCollider box:
                return Box(t.LocalToWorld, box.center, box.size);
            case SphereCollider sphere:
                return Circle(Flat(t.TransformPoint(sphere.center)), sphere.radius * MaxFlatScale(t));
            case CapsuleCollider capsule:
                return Circle(Flat(t.TransformPoint(capsule.center)), capsule.radius * MaxFlatScale(t));
            default:
                return null;
        }
    }

    /// <summary>The zone an object's trigger covers (its first trigger collider); a small square at the object without one.</summary>
    private static Footprint Zone(GameObject go)
    {
        foreach (var c in go.GetComponents<Collider>())
            if (c.isTrigger && Outline(c) is { } area) return area;
        foreach (var c in go.GetComponents<Collider>())
            if (Outline(c) is { } area) return area;
        return Circle(Flat(go.Transform.Position), 0.3f);
    }

    /// <summary>The square round the floor slabs (the colliders ending at floor height) below <paramref name="root"/>.</summary>
    private static Footprint? FloorOf(GameObject root)
    {
        Vector2? min = null, max = null;
        foreach (var c in root.GetComponentsInChildren<Collider>())
        {
            if (c.isTrigger || c.Bounds.Max.Y > FloorTop) continue;
            var lo = new Vector2(c.Bounds.Min.X, c.Bounds.Min.Z);
            var hi = new Vector2(c.Bounds.Max.X, c.Bounds.Max.Z);
            min = min is { } m ? Vector2.Min(m, lo) : lo;
            max = max is { } n ? Vector2.Max(n, hi) : hi;
        }
        if (min is not { } a || max is not { } z) return null;
        return new Footprint([a, new Vector2(z.X, a.Y), z, new Vector2(a.X, z.Y)]);
    }

    private static Footprint Box(Matrix4x4 world, Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Vector2 Corner(float x, float z) => Flat(Vector3.Transform(center + new Vector3(x, 0f, z), world));
        return new Footprint([Corner(-h.X, -h.Z), Corner(h.X, -h.Z), Corner(h.X, h.Z), Corner(-h.X, h.Z)]);
    }

    private static Footprint Circle(Vector2 center, float radius)
    {
        var corners = new Vector2[CircleCorners];
        for (int i = 0; i < CircleCorners; i++)
        {
            float a = MathF.Tau * i / CircleCorners;
            corners[i] = center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return new Footprint(corners);
    }

    private static float MaxFlatScale(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        return MathF.Max(s.X, s.Z);
    }
}
