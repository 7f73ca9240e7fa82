using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Navigation;
using HatchLab.Engine.Rendering;

namespace HatchLab.Tests.Scenery;

/// <summary>
/// Each level's map template dressed into the laboratory: its props and coin piles leave the machines, their buy zones,
/// the doors and the worker's start free, stay on the floor and out of the walls, stop the worker when they are solid,
/// and every coin pile can be walked to.
/// </summary>
public sealed class MapLayoutTests
{
    /// <summary>Room left around a machine's floor pad, so the worker can stand in its zone beside a prop.</summary>
    private const float PadMargin = 0.5f;
    /// <summary>Half-width of the square kept free around a spot without a pad (fight button, signs, the worker's start).</summary>
    private const float SpotClearance = 1.5f;
    /// <summary>Room kept free in front of a door, so the worker and the creatures walk through it.</summary>
    private const float DoorClearance = 1.5f;
    /// <summary>Parts no taller than this are floor decals: drawn on the floor, walked over.</summary>
    private const float DecalHeight = 0.05f;
    /// <summary>How far a solid prop's collider may stray from its drawn shape on any side.</summary>
    private const float ColliderFit = 0.15f;
    /// <summary>The worker's capsule radius: a coin pile this close to a solid prop is half inside it.</summary>
    private const float WorkerRadius = 0.4f;

    private readonly World _world;
    private readonly GameObject _root;
    private readonly ContentLibrary _content;

    public MapLayoutTests()
    {
        QvBehaviour.ClearRegistry();
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(Game).Assembly);
        _content = new ContentLibrary(ContentLibrary.FindDefaultRoot(), registry);
        _world = World.Create();
        _root = EngineObject.Instantiate(_content.LoadTemplate("Prefabs/World")!);
        _world.Step(0.02f);
    }

    private static IReadOnlyList<string> MapPaths() =>
        new ContentLibrary(ContentLibrary.FindDefaultRoot(), new ComponentRegistry()).ListFolder("Maps", new[] { ".json" });

    public static TheoryData<string> Maps() => new(MapPaths());

    /// <summary>One piece a map adds: a prop of its floor decoration or one of its coin piles.</summary>
    private sealed record Piece(string Path, Bounds Shape, bool Flat, List<Collider> Colliders);

    /// <summary>The map copied in as the game copies it when a level starts: at the origin, under the game's object.</summary>
    private GameObject Dress(string mapPath)
    {
        var template = _content.LoadTemplate(mapPath) ?? throw new Xunit.Sdk.XunitException($"no map template {mapPath}");
        var game = new GameObject("Game");
        var map = EngineObject.Instantiate(template, game.Transform);
        _world.Step(0.02f);
        return map;
    }

    private static Transform Part(GameObject map, string name) =>
        map.Transform.Find(name) ?? throw new Xunit.Sdk.XunitException($"{map.Name} has no {name}");

    private static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }

    private static Piece PieceOf(Transform t)
    {
        var shape = ShapeBounds(t) ?? throw new Xunit.Sdk.XunitException($"{t.GameObject.Path} draws nothing");
        var colliders = t.SelfAndBelow().SelectMany(c => c.GameObject.GetComponents<Collider>()).Where(c => !c.isTrigger).ToList();
        return new Piece(t.GameObject.Path, shape, shape.Size.Y <= DecalHeight, colliders);
    }

    private static IEnumerable<Piece> Props(GameObject map) => Children(Part(map, "FloorDecoration")).Select(PieceOf);

    private static IEnumerable<Piece> CoinPiles(GameObject map) => Children(Part(map, "CoinPiles")).Select(PieceOf);

    /// <summary>The world box around every visible part drawn at or below <paramref name="t"/>, or null when nothing is drawn.</summary>
    private static Bounds? ShapeBounds(Transform t)
    {
        Bounds? all = null;
        foreach (var node in t.SelfAndBelow())
        {
            if (node.GameObject.GetComponent<ShapeModel>() is not { } model) continue;
            foreach (var part in model.parts)
            {
                if (!part.visible) continue;
                float halfHeight = part.shape == ShapeKind.Capsule ? 1f : 0.5f;
                var toWorld = part.LocalMatrix * node.LocalToWorld;
                for (int corner = 0; corner < 8; corner++)
                {
                    var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -halfHeight : halfHeight,
                        (corner & 4) == 0 ? -0.5f : 0.5f);
                    if (part.shape == ShapeKind.Plane) local.Y = 0f;
                    var p = Vector3.Transform(local, toWorld);
                    var box = new Bounds(p, p);
                    all = all is { } a ? a.Encapsulate(box) : box;
                }
            }
        }
        return all;
    }

    private static bool OverlapXZ(in Bounds a, in Bounds b) =>
        a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Z < b.Max.Z && a.Max.Z > b.Min.Z;

    private static bool InsideXZ(in Bounds inner, in Bounds outer) =>
        inner.Min.X >= outer.Min.X && inner.Max.X <= outer.Max.X && inner.Min.Z >= outer.Min.Z && inner.Max.Z <= outer.Max.Z;

    private Transform Find(string path) => _root.Transform.Find(path) ?? throw new Xunit.Sdk.XunitException($"no '{path}' in the world");

    /// <summary>
    /// The floor the laboratory's machines, buy zones and doors need: every machine pad with a margin, a square around
    /// every bare spot, and the room in front of the side-room doors and the gate.
    /// </summary>
    private List<(string Name, Bounds Zone)> KeepClear()
    {
        var zones = new List<(string, Bounds)>();
        foreach (var t in Find("Laboratory/Spots").SelfAndBelow().Skip(1))
        {
            if (ShapeBounds(t) is { } pad && t.GameObject.GetComponent<ShapeModel>() is not null)
                zones.Add((t.GameObject.Path, pad.Expanded(PadMargin)));
            else if (t.IsBareSpot())
                zones.Add((t.GameObject.Path, Bounds.FromCenterSize(t.Position, Vector3.Zero).Expanded(SpotClearance)));
        }
        foreach (var door in Children(Find("Laboratory/Doors")).Append(Find("Laboratory/Gate/Door")))
            zones.Add((door.GameObject.Path, door.GameObject.GetComponent<BoxCollider>()!.Bounds.Expanded(DoorClearance)));
        return zones;
    }

    /// <summary>What the laboratory itself stands on the floor: walls, door walls, the gate, its own furniture.</summary>
    private List<Collider> LaboratorySolids()
    {
        var floor = Find("Laboratory/Floor");
        return Find("Laboratory").SelfAndBelow()
            .Where(t => !t.SelfAndAbove().Contains(floor))
            .SelectMany(t => t.GameObject.GetComponents<Collider>())
            .Where(c => !c.isTrigger).ToList();
    }

    private static void AssertNoProblems(string mapPath, List<string> problems) =>
        Assert.True(problems.Count == 0, $"{mapPath}:\n  " + string.Join("\n  ", problems));

    [Theory]
    [MemberData(nameof(Maps))]
    public void Props_and_coin_piles_keep_clear_of_the_machines_the_doors_the_walls_and_the_floor_edge(string mapPath)
    {
        var map = Dress(mapPath);
        var floor = Find("Laboratory/Floor/Slab").GameObject.GetComponent<BoxCollider>()!.Bounds;
        var zones = KeepClear();
        var solids = LaboratorySolids();
        var problems = new List<string>();

        foreach (var piece in Props(map).Concat(CoinPiles(map)))
        {
            if (!InsideXZ(piece.Shape, floor)) problems.Add($"{piece.Path} reaches past the laboratory floor: {piece.Shape}");
            if (piece.Flat) continue;
            foreach (var (name, zone) in zones)
                if (OverlapXZ(piece.Shape, zone)) problems.Add($"{piece.Path} stands in the room kept free for {name}");
            foreach (var solid in solids)
                if (piece.Shape.Intersects(solid.Bounds)) problems.Add($"{piece.Path} stands inside {solid.GameObject.Path}");
        }

        AssertNoProblems(mapPath, problems);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Solid_props_stand_on_the_floor_and_stop_the_worker_with_colliders_sized_to_their_shapes(string mapPath)
    {
        var map = Dress(mapPath);
        var problems = new List<string>();

        foreach (var prop in Props(map))
        {
            if (prop.Flat)
            {
                // A decal with a collider would be an invisible step in the floor.
                if (prop.Colliders.Count > 0) problems.Add($"{prop.Path} is a floor decal with a collider");
                continue;
            }
            if (MathF.Abs(prop.Shape.Min.Y) > 0.03f) problems.Add($"{prop.Path} does not stand on the floor: its bottom is at {prop.Shape.Min.Y:0.00}");
            if (prop.Colliders.Count == 0)
            {
                problems.Add($"{prop.Path} is solid but has no collider: the worker walks through it");
                continue;
            }
            var body = prop.Colliders.Select(c => c.Bounds).Aggregate((a, b) => a.Encapsulate(b));
            var gap = Vector3.Max(Vector3.Abs(body.Min - prop.Shape.Min), Vector3.Abs(body.Max - prop.Shape.Max));
            if (MathF.Max(gap.X, MathF.Max(gap.Y, gap.Z)) > ColliderFit)
                problems.Add($"{prop.Path}'s collider {body} does not fit its shape {prop.Shape}");
        }

        AssertNoProblems(mapPath, problems);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_worker_walks_from_its_start_to_every_coin_pile(string mapPath)
    {
        var map = Dress(mapPath);
        _root.GetComponent<NavMeshSurface>()!.Bake();
        var start = Find("Laboratory/Spots/WorkerStart").Position;
        var solidProps = Props(map).Where(p => !p.Flat).ToList();
        var corners = new List<Vector3>();
        var problems = new List<string>();

        var piles = CoinPiles(map).ToList();
        Assert.NotEmpty(piles);
        foreach (var pile in piles)
        {
            foreach (var prop in solidProps)
                foreach (var c in prop.Colliders)
                    if (OverlapXZ(pile.Shape, c.Bounds.Expanded(WorkerRadius))) problems.Add($"{pile.Path} lies against {prop.Path}");
            var goal = pile.Shape.Center with { Y = 0f };
            var status = NavMesh.CalculatePath(start, goal, corners);
            if (status != NavMeshPathStatus.Complete) problems.Add($"no path from the worker's start to {pile.Path} at {goal}: {status}");
        }

        AssertNoProblems(mapPath, problems);
    }

    [Fact]
    public void Every_map_looks_different()
    {
        var looks = new List<(string Map, string Tint, string Layout)>();
        foreach (var path in MapPaths())
        {
            var map = Dress(path);
            var tint = Part(map, "FloorDecoration/Tiles").GameObject.GetComponent<ShapeModel>()!.parts[0].color.ToString();
            var layout = string.Join(";", Props(map).Where(p => !p.Flat).Select(p => $"{p.Shape.Center.X:0.0},{p.Shape.Center.Z:0.0}").Order());
            looks.Add((path, tint, layout));
            EngineObject.Destroy(map.Transform.Parent!.GameObject);
            _world.Step(0.02f);
        }

        Assert.True(looks.Count > 1);
        Assert.Equal(looks.Count, looks.Select(l => l.Tint).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.Layout).Distinct().Count());
    }
}

internal static class TransformAncestry
{
    /// <summary>The transform and every parent above it.</summary>
    public static IEnumerable<Transform> SelfAndAbove(this Transform t)
    {
        for (Transform? p = t; p is not null; p = p.Parent) yield return p;
    }
}
