/*
 * Builds the laboratory world, reduces its buy zones, robot builders and landmarks to rectangles
 * and points on the floor plane, and checks where straight walks and standing spots fall among
 * them. The walk tests gather WalkPlace ends and WalkZone rectangles, hand them to
 * ZoneWalks.Crossings and fail with the crossings it returns. The pad test compares the same zones
 * with thin shapes drawn near floor height. The panel test starts a ShippedGame and tests pairs of
 * spots for overlap, while the last test runs Crossings on hand-made zones whose answers can be
 * worked out on paper.
 */
using System.Numerics;
using HatchLab.Assembly;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Rendering;
using HatchLab.Lab;
using HatchLab.Players;
using HatchLab.Combat;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Scenery;

/// <summary>
/// No coin is lost to a zone only crossed: on every map, the straight walks between the coin piles, the machines, the
/// fight button and the gate keep off the zones not yet bought, and every zone shows a pad on the floor.
/// </summary>
public sealed class ZoneWalkTests
{
    private readonly World _world;
    /// <summary>
    /// The instantiated world template, from which Find resolves its paths. A map is placed under a
    /// separate "Game" object, so its coin piles have to be looked up through the map's own
    /// transform.
    /// </summary>
    private readonly GameObject _root;
    private readonly ContentLibrary _content;

    /// <summary>
    /// xUnit creates a new instance for every test case, so each case gets its own world. The
    /// behaviour registry is static and outlives an instance, so it is emptied before anything is
    /// created.
    /// </summary>
    public ZoneWalkTests()
    {
        QvBehaviour.ClearRegistry();
        _content = GameContent.Open(ContentLibrary.FindDefaultRoot());
        _world = World.Create();
        _root = EngineObject.Instantiate(_content.LoadTemplate("Prefabs/World")!);
        _world.Step(0.02f);
    }

    /// <summary>
    /// Listing file names creates no components, so an empty registry is enough here, unlike in the
    /// constructor, which loads templates.
    /// </summary>
    public static TheoryData<string> Maps() =>
        new(new ContentLibrary(ContentLibrary.FindDefaultRoot(), new ComponentRegistry()).ListFolder("Maps", new[] { ".json" }));

    private Transform Find(string path) => _root.Transform.Find(path) ?? throw new Xunit.Sdk.XunitException($"no '{path}' in the world");

    /// <summary>
    /// Drops the height: the Y of every floor vector and rectangle below is world Z.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }

    /// <summary>
    /// Single makes this a precondition: a zone object with no trigger box, or with two, throws
    /// instead of giving a rectangle. Solid box colliders on the same object are ignored.
    /// </summary>
    private static BoxCollider Trigger(Component zone) =>
        zone.GameObject.GetComponents<BoxCollider>().Single(c => c.isTrigger);

    private static FloorRect FloorOf(Component zone) => FloorRect.Of(Trigger(zone).Bounds.Min, Trigger(zone).Bounds.Max);

    /// <summary>Every zone that takes coins below <paramref name="rooms"/>: machines for sale and the side rooms' entrances.</summary>
    private List<WalkZone> Zones(params string[] rooms)
    {
        var zones = new List<WalkZone>();
        foreach (var room in rooms)
        {
            var top = Find(room);
            // Inactive objects are included, so a zone that starts switched off is still checked.
            foreach (var zone in top.GameObject.GetComponentsInChildren<BuyZone>(includeInactive: true))
            {
                if (zone is Incubator { IsSocketHolder: true }) continue;
                // The points are the spots a walk to this zone may end at, beginning with the
                // centre of its trigger.
                var points = new List<Vector2> { FloorOf(zone).Center };
                // A hose is carried to an incubator's sockets.
                if (zone is Incubator incubator)
                    points.AddRange(incubator.incubatorConnectors.Where(s => s.IsPresent()).Select(s => Flat(s.Transform.Position)));
                zones.Add(new WalkZone(zone.GameObject.Path, FloorOf(zone), zone.scenePrice, points));
            }
            foreach (var builder in top.GameObject.GetComponentsInChildren<RobotBuilder>(includeInactive: true))
            {
                var sockets = builder.GameObject.GetComponentsInChildren<IncubatorConnector>(includeInactive: true).Select(s => Flat(s.Transform.Position));
                // The price goes in with the zone because Crossings works in stages of buying,
                // where a zone already bought no longer blocks. ToList also runs the lazy socket
                // query here, once.
                zones.Add(new WalkZone(builder.GameObject.Path, FloorOf(builder), builder.cost, sockets.Prepend(FloorOf(builder).Center).ToList()));
            }
        }
        return zones;
    }

    private WalkPlace Place(string path, Vector3 offset = default) => new(path, Flat(Find(path).Position + offset));

    private static void AssertNone(string mapPath, List<ZoneWalks.Crossing> crossings) =>
        Assert.True(crossings.Count == 0, $"{mapPath}:\n  " + string.Join("\n  ", crossings));

    [Theory]
    [MemberData(nameof(Maps))]
    public void In_the_laboratory_no_straight_walk_between_piles_machines_the_fight_button_and_the_gate_crosses_a_zone_not_yet_bought(string mapPath)
    {
        var game = new GameObject("Game");
        var map = EngineObject.Instantiate(_content.LoadTemplate(mapPath)!, game.Transform);
        _world.Step(0.02f);
        var places = Children(map.Transform.Find("CoinPiles")!).Select(p => new WalkPlace(p.GameObject.Path, Flat(p.Position))).ToList();
        places.Add(Place("Laboratory/Spots/FightButton"));
        // Moves the end of the walk 0.8 towards negative X from the gate's own position.
        places.Add(Place("Laboratory/Gate", new Vector3(-0.8f, 0f, 0f)));
        places.Add(Place("Laboratory/Spots/Computer"));
        places.Add(Place("Laboratory/Spots/QueueUpgrade"));
        places.Add(Place("Laboratory/Spots/WorkerStart"));

        AssertNone(mapPath, ZoneWalks.Crossings(places, Zones("Laboratory", "SideRoomEntrances")));
    }

    public static readonly TheoryData<string, string, float> SideRooms = new()
    {
        // room, its door wall, which way the room lies from it (x)
        { "RobotLaboratory", "Laboratory/Doors/RobotLabWall", -1f },
        { "TitanLaboratory", "Laboratory/Doors/TitanLabWall", -1f },
    };

    [Theory]
    [MemberData(nameof(SideRooms))]
    public void In_a_side_room_no_straight_walk_from_its_door_between_its_machines_crosses_a_zone_not_yet_bought(string room, string door, float side)
    {
        // The door is the one fixed place, so the other walk ends come from the zones' own points.
        // The offset moves the start one unit from the door wall to the room's side; with side -1
        // that is X - 1.
        var places = new List<WalkPlace> { Place(door, new Vector3(side * 1f, 0f, 0f)) };

        AssertNone(room, ZoneWalks.Crossings(places, Zones(room)));
    }

    /// <summary>Flat visible parts drawn on the floor, as world rectangles.</summary>
    private List<(string Path, FloorRect Floor)> FloorPads()
    {
        var pads = new List<(string, FloorRect)>();
        foreach (var model in _root.GetComponentsInChildren<ShapeModel>(includeInactive: true))
        {
            var toWorld = model.Transform.LocalToWorld;
            foreach (var part in model.parts)
            {
                if (!part.visible) continue;
                // Vectors are rows here, so the part's own matrix applies first and the object's
                // world matrix second.
                var m = part.LocalMatrix * toWorld;
                // Starting from reversed extremes lets the first corner set both min and max.
                Vector3 min = new(float.MaxValue), max = new(float.MinValue);
                // Each bit of the counter picks one axis: corner 5, binary 101, is (+0.5, -0.5,
                // +0.5). All eight corners are needed because a rotated part can have its extremes
                // at any of them.
                for (int corner = 0; corner < 8; corner++)
                {
                    var p = Vector3.Transform(new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f), m);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
                // Thinness alone is not enough; the part must also lie at floor height. One from
                // 0.01 to 0.05 counts, while a slab from -0.1 to 0 fails on its bottom and a thin
                // table top at 0.8 fails on its top.
                if (max.Y - min.Y <= 0.1f && min.Y > -0.02f && max.Y < 0.15f) pads.Add((model.GameObject.Path, FloorRect.Of(min, max)));
            }
        }
        return pads;
    }

    /// <summary>
    /// Returns the share of the zone's area under the pad: a 2 by 2 zone overlapped over 1.5 by 2
    /// gives 3 / 4 = 0.75. Rectangles apart on both axes have two negative overlaps whose product
    /// is positive, hence the sign test before multiplying.
    /// </summary>
    private static float Covered(FloorRect zone, FloorRect pad)
    {
        float w = MathF.Min(zone.Max.X, pad.Max.X) - MathF.Max(zone.Min.X, pad.Min.X);
        float h = MathF.Min(zone.Max.Y, pad.Max.Y) - MathF.Max(zone.Min.Y, pad.Min.Y);
        var size = zone.Max - zone.Min;
        return w <= 0 || h <= 0 ? 0 : w * h / (size.X * size.Y);
    }

    [Fact]
    public void Every_zone_that_takes_coins_shows_a_pad_on_the_floor_under_most_of_it()
    {
        // One pad must reach 60 percent by itself; two pads covering 40 percent each are not added
        // up.
        var pads = FloorPads();
        var bare = Zones("Laboratory", "SideRoomEntrances", "RobotLaboratory", "TitanLaboratory")
            .Where(zone => !pads.Any(p => Covered(zone.Floor, p.Floor) >= 0.6f))
            .Select(zone => zone.Name).ToList();

        Assert.True(bare.Count == 0, "zones without a floor pad: " + string.Join(", ", bare));
    }

    [Fact]
    public void A_worker_standing_at_a_panel_spot_stands_in_no_other_zone()
    {
        // Two panels opening together draw one over the other in the same place (the assistant's offer once hid
        // under the computer's free cash), and a panel spot on a pay zone takes coins while the player reads.
        using var game = new ShippedGame(seed: 1);
        // The collider filter must run before FloorOf, which throws without a trigger box. Growing
        // each floor by the worker's radius turns it into the positions of the worker's centre
        // that touch the spot, so two spots clash when the gap between them is under twice the
        // radius. DistinctBy keeps an object with several matching behaviours from clashing with
        // itself.
        var all = game.World.Roots.SelectMany(r => r.GetComponentsInChildren<QvBehaviour>(includeInactive: true))
            .Where(b => b is BuyZone or RobotBuilder or Computeur or PnjAssistante or WorldButton or UpgradePrepareFightZone or RobotButton)
            .Where(b => b.GameObject.GetComponents<BoxCollider>().Any(c => c.isTrigger))
            .Where(b => b is not Incubator { IsSocketHolder: true })
            .Select(b => (Path: b.GameObject.Path, Panel: b is not (BuyZone or RobotBuilder), Floor: FloorOf(b).Expanded(ZoneWalks.WORKER_RADIUS)))
            .DistinctBy(z => z.Path).ToList();
        var shared = new List<string>();
        // Starting at i + 1 visits each pair once. Pairs of two pay zones are passed over, since
        // at least one side must be a panel.
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                if ((all[i].Panel || all[j].Panel) && Overlap(all[i].Floor, all[j].Floor))
                    shared.Add($"{all[i].Path} and {all[j].Path}");

        // Without this count, a search that found nothing would leave no pairs and the test would
        // pass empty.
        Assert.True(all.Count(z => z.Panel) >= 4, "the panel spots were not found: " + string.Join(", ", all.Select(z => z.Path)));
        Assert.True(shared.Count == 0, "spots a worker can stand in at once:\n  " + string.Join("\n  ", shared));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge, such as X 4 to 6 and X
    /// 6 to 8, do not overlap.
    /// </summary>
    private static bool Overlap(FloorRect a, FloorRect b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void A_walk_is_blocked_only_by_a_zone_it_passes_over_and_never_by_its_own_ends_or_zones_bought_before()
    {
        var cheap = new WalkZone("cheap", new FloorRect(new Vector2(4, -1), new Vector2(6, 1)), 10, [new Vector2(5, 0)]);
        var dear = new WalkZone("dear", new FloorRect(new Vector2(4, 3), new Vector2(6, 5)), 90, [new Vector2(5, 4)]);
        var places = new List<WalkPlace> { new("west", new Vector2(0, 0)), new("east", new Vector2(10, 0)), new("north", new Vector2(10, 4.5f)) };

        var crossings = ZoneWalks.Crossings(places, [cheap, dear], bodyRadius: 0.4f);

        // Before the cheap zone is bought, walking west to east crosses it; the dear one is crossed from west to north
        // at every stage before its own; a walk ending in a zone never counts its own zone.
        Assert.Contains(crossings, c => (c.From, c.To, c.Zone, c.Stage) == ("west", "east", "cheap", 0));
        // This crossing depends on the body radius. The walk follows y = 0.45x and is at 2.7 when
        // x = 6, under the zone's edge at 3, but the edge widened by 0.4 lies at 2.6 and is
        // reached near x = 5.8.
        Assert.Contains(crossings, c => (c.From, c.To, c.Zone) == ("west", "north", "dear"));
        Assert.DoesNotContain(crossings, c => c.Zone == "cheap" && c.Stage > 0);
        Assert.DoesNotContain(crossings, c => c.To == c.Zone || c.From == c.Zone);
        // Widening moves the lower edge from 3 to 2.6, so a walk along 2.5 misses and one along
        // 2.7 meets it.
        Assert.False(new FloorRect(new Vector2(4, 3), new Vector2(6, 5)).Expanded(0.4f).Meets(new Vector2(0, 2.5f), new Vector2(10, 2.5f)));
        Assert.True(new FloorRect(new Vector2(4, 3), new Vector2(6, 5)).Expanded(0.4f).Meets(new Vector2(0, 2.7f), new Vector2(10, 2.7f)));
    }
}
