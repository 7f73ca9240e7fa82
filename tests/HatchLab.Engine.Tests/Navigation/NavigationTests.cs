/*
 * Runs path planning and agent movement in small worlds built from box colliders. A test usually
 * builds a room, bakes the static NavMesh from the colliders present, places agents, gives them
 * destinations and steps the world at 60 frames a second. The order matters because a bake
 * captures the obstacles of that moment, and later changes need another bake. Expected values come
 * from the room's measurements, with small tolerances for cell size and frame steps.
 */
using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Navigation;
using HatchLab.Engine.Randomness;

namespace HatchLab.Engine.Tests.Navigation;

public class NavigationTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A 20 x 20 floor with its top at y = 0 and, optionally, a wall across the middle from z = -5 to z = 5.</summary>
    private static (World World, GameObject? Wall) Room(bool wall)
    {
        // The world is created first because the GameObject constructor takes no world, yet these
        // objects must belong to the one that the tests step and bake.
        var world = World.Create();
        var floor = new GameObject("floor");
        // A box one unit high centred at y = -0.5 has its top at 0. The floor covers -10 to 10 in
        // x and z.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        GameObject? w = null;
        if (wall)
        {
            w = new GameObject("wall");
            // The wall is centred at y = 1 and is 2 high, so it stands on the floor. It ends 5
            // units short of the floor's edges in z, which leaves a way round at both ends.
            w.Transform.Position = new Vector3(0, 1, 0);
            w.AddComponent<BoxCollider>().size = new Vector3(1, 2, 10);
        }
        return (world, w);
    }

    /// <summary>
    /// Creates an agent with the movement figures that the run times below rely on. At speed 4 and
    /// acceleration 20 it needs 0.2 s to reach full speed, and 4 * 4 / (2 * 20) = 0.4 units to
    /// brake.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at, float radius = 0.4f)
    {
        var go = new GameObject("agent");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = radius;
        agent.speed = 4;
        agent.acceleration = 20;
        return agent;
    }

    /// <summary>
    /// Steps the world for about the given time; 8 seconds make roughly 480 steps. The callback
    /// runs after a step, so it sees the positions which that step produced, and whatever it
    /// changes takes effect in the next one.
    /// </summary>
    private static void Run(World world, float seconds, Action? eachFrame = null)
    {
        for (int i = 0; i < seconds / Frame; i++)
        {
            world.Step(Frame);
            eachFrame?.Invoke();
        }
    }

    [Fact]
    public void An_agent_walks_around_a_wall_to_its_destination_without_touching_it()
    {
        var (world, _) = Room(wall: true);
        NavMesh.Bake(new NavMeshBuildSettings { agentRadius = 0.4f });
        var agent = Agent(new Vector3(-4, 0, 0));
        Assert.True(agent.SetDestination(new Vector3(4, 0, 0)));
        var corners = new List<Vector3>();
        agent.GetPathCorners(corners);
        // Two corners would be a straight line from start to end, so a third proves at least one
        // turn.
        Assert.True(corners.Count >= 3, "the path turns round an end of the wall");
        // The straight line is 8 units and crosses the wall. Even a path hugging the wall's
        // corners would be about 13, so 9 is a loose lower bound.
        Assert.True(agent.RemainingDistance > 8 + 1, $"a detour is longer than the straight line: {agent.RemainingDistance}");

        float closest = float.MaxValue;
        Run(world, 8, () =>
        {
            var p = agent.Transform.Position;
            // Distance from the agent's centre to the wall's footprint (x in [-0.5, 0.5], z in [-5, 5]).
            float dx = MathF.Max(MathF.Abs(p.X) - 0.5f, 0), dz = MathF.Max(MathF.Abs(p.Z) - 5, 0);
            // Keeps the smallest clearance of the whole run, since the final position alone would
            // not reveal a wall clipped on the way.
            closest = MathF.Min(closest, MathF.Sqrt(dx * dx + dz * dz));
        });
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(4, 0, 0)) < 0.05f, $"ended at {agent.Transform.Position}");
        // The clearance is measured from the agent's centre, so it must be at least the radius of
        // 0.4, less 0.01 for rounding.
        Assert.True(closest >= 0.4f - 0.01f, $"came within {closest} of the wall");
        Assert.True(agent.Velocity.Length() < 0.01f);
        Assert.Equal(0, agent.RemainingDistance, 2);
    }

    /// <summary>
    /// Pairs of stopping distance and autoBraking. The distance 2 appears with braking on and off
    /// because the agent must halt in the same band either way.
    /// </summary>
    public static TheoryData<float, bool> Stops => new() { { 0f, true }, { 2f, true }, { 2f, false }, { 0.5f, true } };

    [Theory]
    [MemberData(nameof(Stops))]
    public void An_agent_stops_at_its_stopping_distance(float stoppingDistance, bool autoBraking)
    {
        var (world, _) = Room(wall: false);
        NavMesh.Bake();
        var agent = Agent(new Vector3(-6, 0, 0));
        agent.stoppingDistance = stoppingDistance;
        agent.autoBraking = autoBraking;
        var target = new Vector3(6, 0, 0);
        agent.SetDestination(target);
        // The 12 units take about 3 seconds at speed 4, so the agent has time to arrive and settle
        // before it is measured.
        Run(world, 6);
        float d = Vector3.Distance(agent.Transform.Position, target);
        // Allows 0.02 of overshoot and 0.1 of shortfall: a stopping distance of 2 accepts 1.98 to
        // 2.1.
        Assert.InRange(d, stoppingDistance - 0.02f, stoppingDistance + 0.1f);
        Assert.True(agent.Velocity.Length() < 0.01f, $"still moving at {agent.Velocity}");
        Assert.True(agent.DesiredVelocity == Vector3.Zero);
        // Arriving does not clear the path, so HasPath cannot be used to tell that an agent has
        // arrived.
        Assert.True(agent.HasPath);
    }

    /// <summary>
    /// These names select the cases of the switch below. "crossing" is handled by its default
    /// branch, so a name added here without a case of its own would run the crossing layout.
    /// </summary>
    public static TheoryData<string> Crowds => new() { "head on", "same destination", "crossing" };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Agents_keep_apart_instead_of_overlapping(string layout)
    {
        var (world, _) = Room(wall: false);
        NavMesh.Bake();
        var agents = new List<(NavMeshAgent Agent, Vector3 Goal)>();
        switch (layout)
        {
            case "head on":
                agents.Add((Agent(new Vector3(-5, 0, 0)), new Vector3(5, 0, 0)));
                // The smaller radius makes the pair unequal, so contact is at 0.4 + 0.3 = 0.7
                // between centres.
                agents.Add((Agent(new Vector3(5, 0, 0), 0.3f), new Vector3(-5, 0, 0)));
                break;
            case "same destination":
                // Starts at x = -6, -5, -4 and -3, one unit apart. Two radii add up to 0.8, so the
                // agents begin without overlap.
                for (int i = 0; i < 4; i++) agents.Add((Agent(new Vector3(-6 + i, 0, -5)), new Vector3(0, 0, 4)));
                break;
            default:
                agents.Add((Agent(new Vector3(-5, 0, 0)), new Vector3(5, 0, 0)));
                agents.Add((Agent(new Vector3(0, 0, -5)), new Vector3(0, 0, 5)));
                break;
        }
        foreach (var (a, goal) in agents) a.SetDestination(goal);
        float worst = float.MaxValue;
        Run(world, 8, () =>
        {
            for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
            {
                var a = agents[i].Agent;
                var b = agents[j].Agent;
                var d = a.Transform.Position - b.Transform.Position;
                // The gap between two agents on the ground plane, ignoring height. Centres 0.75
                // apart with radii 0.4 and 0.3 leave 0.05, and a negative gap is an overlap.
                worst = MathF.Min(worst, new Vector2(d.X, d.Z).Length() - (a.radius + b.radius));
            }
        });
        Assert.True(worst >= -0.01f, $"overlapped by {-worst}");
        // Four agents with a shared goal cannot all come within 0.1 of it while their centres stay
        // 0.8 apart, so arrival is checked only for the layouts with separate goals.
        if (layout != "same destination")
        {
            // Nobody blocks anybody for good: everyone gets where they were going.
            foreach (var (a, goal) in agents)
                Assert.True(Vector3.Distance(a.Transform.Position, goal) < 0.1f, $"{layout}: ended at {a.Transform.Position}, goal {goal}");
        }
    }

    [Fact]
    public void Points_snap_onto_the_walkable_area_and_unreachable_destinations_give_a_partial_path()
    {
        var (world, wall) = Room(wall: true);
        // A closed pen on the right: nothing outside can reach its inside.
        foreach (var (pos, size) in new[]
                 {
                     (new Vector3(7, 1, 2), new Vector3(4, 2, 0.5f)), (new Vector3(7, 1, -2), new Vector3(4, 2, 0.5f)),
                     (new Vector3(5, 1, 0), new Vector3(0.5f, 2, 4)), (new Vector3(9, 1, 0), new Vector3(0.5f, 2, 4)),
                 })
        {
            var side = new GameObject("pen");
            side.Transform.Position = pos;
            side.AddComponent<BoxCollider>().size = size;
        }
        var grid = NavMesh.Bake(new NavMeshBuildSettings { agentRadius = 0.4f });
        // The open floor, still joined round the wall's ends, is one region, and the inside of the
        // pen is the other.
        Assert.Equal(2, grid.RegionCount);

        Assert.True(NavMesh.SamplePosition(new Vector3(0.1f, 0, 0), out var hit, 2));
        // The sample lies inside the wall. The wall's face is at 0.5 and the agent radius adds
        // 0.4, so the nearest free spot is near x = 0.9, give or take one cell.
        Assert.True(MathF.Abs(hit.Position.X) >= 0.5f + 0.4f - grid.CellSize, $"snapped to {hit.Position}");
        Assert.Equal(0, hit.Position.Y, 3);
        // The point is 20 units beyond the floor's edge, far outside the search distance of 2.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 30), out _, 2));
        Assert.False(grid.IsWalkable(new Vector3(9.9f, 0, -9.9f)), "the floor's edge is kept clear by the agent radius");

        var corners = new List<Vector3>();
        Assert.Equal(NavMeshPathStatus.Partial, NavMesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(7, 0, 0), corners));
        // The pen's outer faces are 2.25 from its middle, so a path that stops outside ends well
        // over 1.5 from the destination.
        Assert.True(Vector3.Distance(corners[^1], new Vector3(7, 0, 0)) > 1.5f);
        Assert.Equal(NavMeshPathStatus.Complete, NavMesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(3, 0, 6), corners));
        // The line from (-4, 0) to (3, 6) meets the wall at about z = 3, so this path has to turn
        // as well.
        Assert.True(corners.Count >= 3);

        // Far off the grid: the path ends on the walkable edge facing the destination.
        Assert.Equal(NavMeshPathStatus.Partial, NavMesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(-1000, 0, 3), corners));
        // The edge at x = -10 is drawn in by the agent radius, and z stays near the destination's
        // 3 rather than drifting along the edge.
        Assert.InRange(corners[^1].X, -10f, -9f);
        Assert.InRange(corners[^1].Z, 2.5f, 3.5f);

        // Re-baking after the wall is gone gives the straight way.
        world.DestroyImmediate(wall!);
        NavMesh.Rebake();
        Assert.Equal(NavMeshPathStatus.Complete, NavMesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(3, 0, 0), corners));
        Assert.Equal(2, corners.Count);
    }

    [Fact]
    public void Every_leg_of_a_planned_path_stays_on_the_walkable_area()
    {
        var (world, _) = Room(wall: false);
        // A fixed seed repeats the same props and endpoints on each run. An extra Rand call
        // anywhere in this test would shift all the values drawn after it.
        Rand.Seed(11);
        for (int i = 0; i < 25; i++)
        {
            var prop = new GameObject("prop");
            prop.Transform.Position = new Vector3(Rand.Range(-8f, 8f), 0.5f, Rand.Range(-8f, 8f));
            prop.Transform.Rotation = Mathematics.Mathx.Euler(0, Rand.Range(0f, 90f), 0);
            prop.AddComponent<BoxCollider>().size = new Vector3(Rand.Range(0.5f, 3f), 1, Rand.Range(0.5f, 3f));
        }
        var grid = NavMesh.Bake();
        var corners = new List<Vector3>();
        int checkedPaths = 0;
        for (int i = 0; i < 40; i++)
        {
            var from = new Vector3(Rand.Range(-9f, 9f), 0, Rand.Range(-9f, 9f));
            var to = new Vector3(Rand.Range(-9f, 9f), 0, Rand.Range(-9f, 9f));
            // Random points can fall on a prop or its margin, where the exact endpoint checks
            // below would not apply.
            if (!grid.IsWalkable(from) || !grid.IsWalkable(to)) continue;
            // Props can also close off part of the floor, and a partial path would not end at the
            // requested point.
            if (NavMesh.CalculatePath(from, to, corners) != NavMeshPathStatus.Complete) continue;
            checkedPaths++;
            float length = 0;
            for (int k = 1; k < corners.Count; k++)
            {
                // Raycast returns true when something blocks the straight line, so a clear leg
                // gives false.
                Assert.False(NavMesh.Raycast(corners[k - 1], corners[k], out var blocked), $"leg {k} of a path from {from} to {to} is blocked at {blocked.Position}");
                length += Vector3.Distance(corners[k - 1], corners[k]);
            }
            Assert.True(Vector3.Distance(from, corners[0]) < 1e-4f);
            Assert.True(Vector3.Distance(to, corners[^1]) < 1e-4f);
            // No path can be shorter than the straight line; the margin absorbs rounding summed
            // over the legs.
            Assert.True(length >= Vector3.Distance(from, to) - 1e-3f);
        }
        // Keeps the test from passing emptily when the skips above discard nearly all of the 40
        // attempts.
        Assert.True(checkedPaths >= 10, $"only {checkedPaths} paths were checked");
    }

    [Fact]
    public void A_surface_bakes_at_start_and_an_agent_follows_a_moving_target_set_every_frame()
    {
        var (world, _) = Room(wall: true);
        // Nothing calls Bake here: the surface bakes when it starts, during the first steps of
        // Run.
        new GameObject("navigation").AddComponent<NavMeshSurface>();
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(4, 0, -8);
        var agent = Agent(new Vector3(-4, 0, 0));
        agent.updateRotation = false;
        var follower = agent.GameObject.AddComponent<Follow>();
        follower.target = target.Transform;
        // The target moves at 2 units a second, half the agent's speed, from z = -8 to about 4. It
        // moves after the step, so the follower aims at a position one frame old, a lag of about
        // 0.03 that fits the 0.2 allowed below.
        Run(world, 6, () => target.Transform.Position += new Vector3(0, 0, 2 * Frame));
        Assert.NotNull(NavMesh.Active);
        Assert.True(Vector3.Distance(agent.Transform.Position, target.Transform.Position) < 0.2f, $"{agent.Transform.Position} vs {target.Transform.Position}");
        // The walk includes turns, so an unchanged rotation shows that updateRotation = false was
        // respected.
        Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);
    }

    private sealed class Follow : Behaviour
    {
        public Transform? target;

        protected override void Update()
        {
            // Sets the destination anew each frame, so following must survive constant replanning.
            // It needs a NavMeshAgent on the same object; a null target leaves the current
            // destination alone.
            if (target is not null) GetComponent<NavMeshAgent>()!.SetDestination(target.Position);
        }
    }

    [Fact]
    public void Agents_stand_still_while_time_is_stopped_stopped_or_disabled_and_a_warp_keeps_the_destination()
    {
        var (world, _) = Room(wall: false);
        NavMesh.Bake();
        var agent = Agent(new Vector3(-5, 0, 0));
        var goal = new Vector3(5, 0, 0);
        agent.SetDestination(goal);
        // Steps still run at time scale 0 but no game time passes, hence the exact comparison of
        // positions.
        world.Clock.TimeScale = 0;
        Run(world, 0.5f);
        Assert.Equal(new Vector3(-5, 0, 0), agent.Transform.Position);
        world.Clock.TimeScale = 1;

        Run(world, 0.5f);
        agent.isStopped = true;
        Run(world, 0.5f); // brakes to a halt within the half second
        var halted = agent.Transform.Position;
        Run(world, 0.5f);
        Assert.Equal(halted, agent.Transform.Position);
        // Stopping holds the agent in place but keeps its path, so clearing isStopped is enough to
        // resume.
        Assert.True(agent.HasPath);
        agent.isStopped = false;

        // Warped off the walkable area (into the wall of the floor's edge): snapped back on, still heading for the goal.
        Assert.True(agent.Warp(new Vector3(-3, 0, 9.9f)));
        Assert.True(NavMesh.Active!.IsWalkable(agent.Transform.Position));
        // No walkable point is near z = 40, so the warp is refused, and the agent still reaches
        // its goal afterwards.
        Assert.False(agent.Warp(new Vector3(0, 0, 40)));
        // From the edge near (-3, 9.6) the goal is about 12.5 units away, a little over 3 seconds
        // at speed 4. No new SetDestination is given, so arrival proves that the warp kept the old
        // one.
        Run(world, 4);
        Assert.True(Vector3.Distance(goal, agent.Transform.Position) < 0.05f, $"{agent.Transform.Position}");

        agent.SetDestination(new Vector3(-5, 0, 0));
        Run(world, 0.5f);
        agent.Enabled = false;
        var where = agent.Transform.Position;
        Run(world, 0.5f);
        Assert.Equal(where, agent.Transform.Position);
        // Disabling drops the path, unlike isStopped, which keeps it.
        Assert.False(agent.HasPath);
    }
}
