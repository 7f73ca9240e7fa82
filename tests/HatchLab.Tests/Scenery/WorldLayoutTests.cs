/*
 * Checks the world prefab's geometry by stepping physics and baking the navigation mesh, so a
 * prop, wall or spot moved by mistake fails here. The constructor instantiates the prefab for each
 * test case, and the tests look places up by path below its root. Movement tests build a capsule
 * with Walker, push it step by step, and judge where it ended up. Path tests must bake the surface
 * before asking for a path, and bake again after a wall is switched off. SelfAndBelow and
 * IsBareSpot also serve the map layout tests.
 */
using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Navigation;
using HatchLab.Engine.Rendering;

namespace HatchLab.Tests.Scenery;

/// <summary>The static world: where machines stand, what stops the worker, where fighters line up and what catches a fall.</summary>
public sealed class WorldLayoutTests
{
    private readonly World _world;
    private readonly GameObject _root;

    public WorldLayoutTests()
    {
        // The registry is static and outlives a test instance, so it is emptied before this test's
        // own prefab is instantiated.
        QvBehaviour.ClearRegistry();
        var content = GameContent.Open(ContentLibrary.FindDefaultRoot());
        _world = World.Create();
        _root = EngineObject.Instantiate(content.LoadTemplate("Prefabs/World")!);
        _world.Step(0.02f);
    }

    /// <summary>
    /// Throws instead of returning null, so a renamed or missing object fails the test with its
    /// path in the message.
    /// </summary>
    private Transform Find(string path) => _root.Transform.Find(path) ?? throw new Xunit.Sdk.XunitException($"no '{path}' in the world");

    /// <summary>
    /// Direct children only, in index order. Active state is not looked at, so hidden arena layouts
    /// are walked as well.
    /// </summary>
    private static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }

    /// <summary>The anchors inside a machine placed on a spot (a pump's nozzle, its tool) are the machine's, not spots.</summary>
    private static bool InsideMachine(Transform t) => t.SelfAndAbove().Any(a => a.GameObject.GetComponent<HatchLab.Players.BuyZone>() is not null);

    /// <summary>Every empty spot the machines of the rooms are placed on, and every fighter position of every layout.</summary>
    private IEnumerable<Transform> AllSpots()
    {
        // The walk starts at the Spots object itself, but IsBareSpot accepts only leaves, so a
        // holder with children is never returned.
        foreach (var room in new[] { "Laboratory", "RobotLaboratory", "TitanLaboratory" })
            foreach (var t in Find(room + "/Spots").SelfAndBelow())
                if (t.IsBareSpot()) yield return t;
        // Fighter positions are returned unfiltered, for the hidden layouts as well as the shown
        // one.
        foreach (var layout in Children(Find("Arena/Layouts")))
            foreach (var list in new[] { "PlayerTargets", "EnemyTargets" })
                foreach (var t in Children(layout.Find(list)!)) yield return t;
    }

    public static readonly TheoryData<string> NamedSpots = new()
    {
        "Laboratory/Spots/Pump0", "Laboratory/Spots/Pump4", "Laboratory/Spots/Incubator0", "Laboratory/Spots/Incubator1",
        "Laboratory/Spots/Computer", "Laboratory/Spots/Assistant", "Laboratory/Spots/FightButton",
        "Laboratory/Spots/Queue/StackLayout0/Slot2", "Laboratory/Spots/Queue/StackLayout2/Slot8", "Laboratory/Spots/QueueUpgrade",
        "Laboratory/Spots/RobotLabPriceSign", "Laboratory/Spots/TitanLabPriceSign", "Laboratory/Doors/RobotLabWall",
        "Laboratory/Doors/TitanLabWall", "Laboratory/Gate/Door", "RobotLaboratory/Spots/RobotBuilder",
        "RobotLaboratory/Spots/ElectricPump2", "TitanLaboratory/Spots/TitanBuilder", "TitanLaboratory/Spots/TeslaPump2",
    };

    /// <summary>
    /// The lookup is the whole check: Find throws when the path is missing, so no assertion is
    /// needed.
    /// </summary>
    [Theory]
    [MemberData(nameof(NamedSpots))]
    public void Later_machines_find_their_named_places(string path) => Find(path);

    [Fact]
    public void Every_spot_stands_on_a_solid_floor_at_ground_height()
    {
        var spots = AllSpots().ToList();
        // Guards against a hollow pass: if the lookup found few or no spots, the loop below would
        // succeed having checked almost nothing.
        Assert.True(spots.Count > 60, $"only {spots.Count} spots found");
        foreach (var s in spots)
        {
            // The ray starts 1 above the spot and is 3 long, so a spot at height 0 is searched
            // down to -2. Starting above lets a floor level with the spot be hit, and anything
            // lower than 1 that covers the spot is hit first and fails the height check below.
            var from = s.Position + new Vector3(0f, 1f, 0f);
            Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var hit, 3f), $"{s.GameObject.Path} has no floor below it");
            Assert.True(MathF.Abs(hit.Point.Y) < 0.01f, $"{s.GameObject.Path} stands on {hit.Collider.GameObject.Path} at {hit.Point.Y}");
        }
    }

    /// <summary>A stand-in for the worker: its capsule, feet at the object's origin, moved as the worker moves.</summary>
    private Rigidbody Walker(Vector3 at)
    {
        // The tag matters: the gate lets "Character" through and stops "Untagged", so a walker
        // without it could not leave the laboratory.
        var go = new GameObject("Walker") { Tag = "Character" };
        // Lifted slightly so the capsule does not start in contact with the floor.
        go.Transform.Position = at + new Vector3(0f, 0.02f, 0f);
        var capsule = go.AddComponent<CapsuleCollider>();
        // Half of the 1.9 height, which puts the capsule's lowest point exactly at the object's
        // origin. Change the two together, or the height checks on body.Position no longer measure
        // the feet.
        capsule.center = new Vector3(0f, 0.95f, 0f);
        capsule.radius = 0.4f;
        capsule.height = 1.9f;
        var body = go.AddComponent<Rigidbody>();
        // Without this, contact with a wall or the floor could tip the capsule over.
        body.constraints = RigidbodyConstraints.FreezeRotation;
        return body;
    }

    /// <summary>Full stick: top speed 5 along <paramref name="heading"/>, one move per physics step.</summary>
    private void Walk(Rigidbody body, Vector3 heading, float seconds)
    {
        // Each pass moves 5 * 0.02 = 0.1, so 3 seconds covers about 15 units when nothing is in
        // the way. The heading must have length 1 for that to hold. The target is taken from the
        // body's actual position each time, so distance lost against a wall is not saved up into
        // one large jump.
        for (float t = 0; t < seconds; t += 0.02f)
        {
            body.MovePosition(body.Position + heading * (5f * 0.02f));
            _world.Step(0.02f);
        }
    }

    public static readonly TheoryData<string, float, float, float, float, float> Barriers = new()
    {
        // name, start x, start z, heading x, heading z, the coordinate along the heading the walker must not pass
        { "laboratory back wall", 0f, 4f, 0f, 1f, 8f },
        { "laboratory front wall", 0f, -4f, 0f, -1f, -8f },
        { "laboratory east wall", 8f, 5f, 1f, 0f, 10f },
        { "robot laboratory door wall", -7f, 4.5f, -1f, 0f, -10f },
        { "titan laboratory door wall", -7f, -4.5f, -1f, 0f, -10f },
        { "arena east wall", 30f, 0f, 1f, 0f, 34f },
        { "arena front wall", 24f, -5f, 0f, -1f, -10f },
        { "passage side wall", 12f, 0f, 0f, 1f, 2.2f },
    };

    [Theory]
    [MemberData(nameof(Barriers))]
    public void The_worker_cannot_walk_through_walls(string name, float x, float z, float hx, float hz, float limit)
    {
        var body = Walker(new Vector3(x, 0f, z));
        var heading = new Vector3(hx, 0f, hz);

        // About 15 units of travel, while the farthest limit lies 5 from its start. A walker that
        // stays short of the limit was therefore stopped by something, not by running out of time.
        Walk(body, heading, 3f);

        // Both sides are measured along the heading, so one comparison serves all four directions.
        // For the front wall the heading is (0, 0, -1) and the limit -8: a walker at z = -7.5
        // gives 7.5 < 8 and passes, one at z = -8.5 gives 8.5 and fails. This relies on every
        // heading being a unit step along a single axis.
        float along = Vector3.Dot(body.Position, heading);
        Assert.True(along < limit * Vector3.Dot(Vector3.One, heading) , $"{name}: the walker reached {body.Position}");
        Assert.True(body.Position.Y > -0.1f, $"{name}: the walker sank to {body.Position.Y}");
    }

    [Theory]
    [InlineData("Character", true)]
    [InlineData("Creature", true)]
    [InlineData("Untagged", false)]
    public void The_gate_opens_for_the_worker_and_for_creatures_and_stops_anything_else(string tag, bool passes)
    {
        var body = Walker(new Vector3(7f, 0f, 0.5f));
        // Replaces the "Character" tag set by Walker, and must come before the first step towards
        // the gate.
        body.GameObject.Tag = tag;

        Walk(body, Vector3.UnitX, 3f);

        // An unhindered walker would get from 7 to about 22, so ending at 10 or less means the
        // gate held it.
        Assert.Equal(passes, body.Position.X > 10f);
        Assert.True(body.Position.Y > -0.1f, $"the walker sank to {body.Position.Y}");
    }

    [Fact]
    public void The_worker_walks_across_the_laboratory_without_sinking_or_sticking()
    {
        var body = Walker(Vector3.Zero);

        Walk(body, new Vector3(1f, 0f, 0f), 1f);

        // One second at speed 5 should end near 5; the margin of 1 either way still catches a
        // walker that sticks or is thrown forward.
        Assert.InRange(body.Position.X, 4f, 6f);
        Assert.InRange(body.Position.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void The_worker_walks_from_the_origin_to_every_machine_spot_of_the_laboratory_and_back()
    {
        _root.GetComponent<NavMeshSurface>()!.Bake();
        var body = Walker(Vector3.Zero);
        _world.Step(0.02f);
        // Takes the direct children that are bare leaves or already hold a machine. Grouping
        // objects such as the queue are left out, as are things that draw a shape themselves. The
        // child count is tested first so that GetChild(0) is not asked of a leaf. The origin is
        // added last to prove the way back.
        var tour = Children(Find("Laboratory/Spots")).Where(t => (t.ChildCount == 0 || InsideMachine(t.GetChild(0))) && t.GameObject.GetComponent<ShapeModel>() is null)
            .Select(t => (t.GameObject.Name, t.Position)).Append(("back home", Vector3.Zero)).ToList();
        var corners = new List<Vector3>();

        foreach (var (name, goal) in tour)
        {
            // The path starts where the walker really stands, not at the previous goal, so small
            // misses do not add up over the tour.
            Assert.Equal(NavMeshPathStatus.Complete, NavMesh.CalculatePath(body.Position, goal, corners));
            foreach (var corner in corners)
            {
                // The cap allows 50 units per corner. A walker that gets stuck uses up its steps,
                // and the distance check after the corners then reports it instead of the test
                // hanging.
                for (int step = 0; step < 500; step++)
                {
                    var to = corner - body.Position;
                    to.Y = 0f;
                    float left = to.Length();
                    if (left < 0.05f) break;
                    // The last step is shortened to the distance left, so a walker 0.07 away moves
                    // 0.07 and does not swing back and forth across the corner.
                    body.MovePosition(body.Position + to / left * MathF.Min(left, 5f * 0.02f));
                    _world.Step(0.02f);
                }
            }
            var miss = goal - body.Position;
            miss.Y = 0f;
            Assert.True(miss.Length() < 0.3f, $"the worker stopped {miss.Length():0.00} short of {name}, at {body.Position}");
        }
    }

    private NavMeshPathStatus PathStatus(Vector3 from, Vector3 to) => NavMesh.CalculatePath(from, to, new List<Vector3>());

    [Fact]
    public void Creatures_path_through_the_gate_to_every_arena_position_while_the_side_rooms_wait_behind_their_walls()
    {
        var surface = _root.GetComponent<NavMeshSurface>()!;
        surface.Bake();
        var robotBuilder = Find("RobotLaboratory/Spots/RobotBuilder").Position;
        var queueSlot = Find("Laboratory/Spots/Queue/StackLayout0/Slot0").Position;
        // Checked while the door walls still stand; otherwise the later success would not show
        // that removing them opened the way.
        Assert.NotEqual(NavMeshPathStatus.Complete, PathStatus(Vector3.Zero, robotBuilder));
        foreach (var layout in Children(Find("Arena/Layouts")))
            foreach (var list in new[] { "PlayerTargets", "EnemyTargets" })
                foreach (var t in Children(layout.Find(list)!))
                    Assert.Equal((t.GameObject.Path, NavMeshPathStatus.Complete), (t.GameObject.Path, PathStatus(queueSlot, t.Position)));

        // A bought room loses its door wall.
        Find("Laboratory/Doors/RobotLabWall").GameObject.SetActive(false);
        Find("Laboratory/Doors/TitanLabWall").GameObject.SetActive(false);
        _world.Step(0.02f);
        // Paths are answered from the baked mesh, so the removed walls count only after a new
        // bake.
        surface.Bake();

        foreach (var room in new[] { "RobotLaboratory", "TitanLaboratory" })
            foreach (var s in Children(Find(room + "/Spots")).Where(t => t.GameObject.GetComponent<ShapeModel>() is null))
                Assert.Equal((s.GameObject.Path, NavMeshPathStatus.Complete), (s.GameObject.Path, PathStatus(Vector3.Zero, s.Position)));
    }

    [Fact]
    public void The_arena_layouts_differ_and_one_is_shown()
    {
        var layouts = Children(Find("Arena/Layouts")).ToList();

        Assert.Equal(3, layouts.Count);
        Assert.Single(layouts, l => l.GameObject.ActiveSelf);
        var floorColours = layouts.Select(l => l.Find("Dressing/FloorColour")!.GameObject.GetComponent<ShapeModel>()!.parts[0].color).ToList();
        Assert.Equal(3, floorColours.Distinct().Count());
        foreach (var l in layouts)
        {
            // Levels send up to seven enemies; queues hold up to nine creatures.
            Assert.True(l.Find("EnemyTargets")!.ChildCount >= 8, l.GameObject.Path);
            Assert.True(l.Find("PlayerTargets")!.ChildCount >= 10, l.GameObject.Path);
            foreach (var t in Children(l.Find("EnemyTargets")!).Concat(Children(l.Find("PlayerTargets")!)))
            {
                // These bounds keep fighters inside the arena walls, whose limits in Barriers are
                // x = 34 and z = -10.
                Assert.InRange(t.Position.X, 15f, 33f);
                Assert.InRange(t.Position.Z, -9f, 9f);
            }
            // Fighters lined up closer than two agent widths would shove each other off their marks.
            var all = Children(l.Find("EnemyTargets")!).Concat(Children(l.Find("PlayerTargets")!)).ToList();
            // Starting j after i compares each pair once and never a spot with itself. Both sides
            // share one list, so an enemy too close to a creature is caught too.
            for (int i = 0; i < all.Count; i++)
                for (int j = i + 1; j < all.Count; j++)
                    Assert.True(Vector3.Distance(all[i].Position, all[j].Position) >= 1.2f, $"{all[i].GameObject.Path} and {all[j].GameObject.Path} are too close");
            // Enemies face the creatures across the arena.
            Assert.All(Children(l.Find("EnemyTargets")!), t => Assert.True(t.Forward.X < -0.9f, t.GameObject.Path));
            // For a unit forward vector, 0.9 allows a turn of up to about 26 degrees away from the
            // X axis.
            Assert.All(Children(l.Find("PlayerTargets")!), t => Assert.True(t.Forward.X > 0.9f, t.GameObject.Path));
        }
    }

    public static readonly TheoryData<float, float> FloorEdges = new()
    {
        { 0f, -9.5f }, { 0f, 9.5f }, { -25.5f, 4f }, { -25.5f, -4f }, { -17f, -9.5f }, { -17f, 9.5f }, { 12f, -3.5f },
        { 12f, 3.5f }, { 24f, -11.5f }, { 24f, 11.5f }, { 35.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(FloorEdges))]
    public void A_fall_past_any_floor_edge_lands_in_a_respawn_volume(float x, float z)
    {
        // Confirms that the point really lies off the floor, since the ray from 0.5 down to -0.5
        // must not meet a "Slab". Hitting some other collider is accepted.
        Assert.False(Physics.Raycast(new Vector3(x, 0.5f, z), -Vector3.UnitY, out var floorHit, 1f) && floorHit.Collider.GameObject.Name == "Slab");

        // Starts below floor level and asks for triggers explicitly, because the respawn volume is
        // one. The nearest hit counts, so a solid object above the volume fails the next check.
        Assert.True(Physics.Raycast(new Vector3(x, -1f, z), -Vector3.UnitY, out var hit, 10f, triggers: QueryTriggers.Collide));
        Assert.True(hit.Collider.isTrigger);
        Assert.True(hit.Collider.CompareTag("Respawner"), hit.Collider.GameObject.Path);
    }
}

internal static class TransformWalk
{
    /// <summary>
    /// A spot a machine is placed on: a leaf with neither a body nor a label, and not inside a machine already placed
    /// (a machine's own anchors, signs and hatch points float or sit where the machine needs them).
    /// </summary>
    public static bool IsBareSpot(this Transform t) =>
        t.ChildCount == 0 && t.GameObject.GetComponent<ShapeModel>() is null && t.GameObject.GetComponent<WorldText>() is null
        && !t.SelfAndAbove().Any(a => a.GameObject.GetComponent<HatchLab.Players.BuyZone>() is not null);

    /// <summary>The transform and every transform below it, depth first.</summary>
    public static IEnumerable<Transform> SelfAndBelow(this Transform t)
    {
        // The starting transform comes first, so callers that want only what lies below it can use
        // Skip(1).
        yield return t;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var c in t.GetChild(i).SelfAndBelow()) yield return c;
    }
}
