/*
 * Simulates ropes between two anchors and checks where their points end up. Make builds a world
 * with a start anchor, an end anchor and a rope. Run then steps that world in fixed slices of 0.02
 * s until the rope has had time to settle, and the tests read its points, length or flow. Some
 * tests switch the solver off, where the rope is laid out directly from its anchors instead of
 * being simulated.
 */
using System.Numerics;
using HatchLab.Engine.Ropes;

namespace HatchLab.Engine.Tests.Ropes;

public class RopeTests
{
    private sealed class Hose
    {
        public required World World;
        public required Rope Rope;
        public required Transform Start;
        public required Transform End;
    }

    /// <summary>
    /// Builds the rope on an inactive object, so the anchors and the caller's settings are in place
    /// before the component first becomes active. Ground collision is off here, and tests that need
    /// the floor switch it on afterwards. With 20 segments the middle point has index 10.
    /// </summary>
    private static Hose Make(Vector3 start, Vector3 end, Action<Rope>? setup = null)
    {
        var w = World.Create();
        var pump = new GameObject("Pump").Transform;
        var tool = new GameObject("Tool").Transform;
        pump.Position = start;
        tool.Position = end;
        var go = new GameObject("Hose");
        go.SetActive(false);
        var rope = go.AddComponent<Rope>();
        rope.startAnchor = pump;
        rope.endAnchor = tool;
        rope.segmentCount = 20;
        rope.collideWithGround = false;
        setup?.Invoke(rope);
        go.SetActive(true);
        return new Hose { World = w, Rope = rope, Start = pump, End = tool };
    }

    private static void Run(World w, float seconds)
    {
        // Rounding keeps a quotient that falls just short of a whole number from losing a step:
        // 0.5 s is 25 steps.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.02f); i++) w.Step(0.02f);
    }

    [Fact]
    public void The_ends_stay_on_moving_anchors()
    {
        var h = Make(new Vector3(0, 1, 0), new Vector3(1, 1, 0), r => r.restLength = 2f);
        Run(h.World, 0.5f);
        for (int i = 0; i < 10; i++)
        {
            h.End.Position += new Vector3(0.1f, 0, 0.05f);
            h.Start.Position += new Vector3(0, 0.01f, 0);
            h.World.Step(1f / 60f);
            // The comparison is exact: the end points are pinned to the anchors after the step,
            // not pulled towards them.
            Assert.Equal(h.Start.Position, h.Rope.Points[0]);
            Assert.Equal(h.End.Position, h.Rope.Points[^1]);
        }
    }

    [Theory]
    [InlineData(1f, 1.5f)]
    [InlineData(1f, 2f)]
    [InlineData(2f, 1.75f)]
    public void A_slack_rope_settles_at_its_rest_length_times_its_stretch(float restLength, float stretch)
    {
        var h = Make(new Vector3(0, 3, 0), new Vector3(1, 3, 0), r =>
        {
            r.restLength = restLength;
            r.stretchScale = stretch;
        });
        Run(h.World, 4f);
        // For example, a rest length of 1 and a stretch of 1.5 aim at 1.5 over a gap of 1, so
        // there is slack to hang. The solver only approaches that target, hence the margin of 3
        // percent.
        float target = restLength * stretch;
        Assert.Equal(target, h.Rope.TargetLength, 5);
        Assert.InRange(h.Rope.CurrentLength, target * 0.97f, target * 1.03f);
        // It hangs: the middle is below the anchors.
        Assert.True(h.Rope.Points[10].Y < 3f - 0.2f);
    }

    [Fact]
    public void Stretching_in_the_physics_step_lengthens_the_hose_as_the_tool_walks_away()
    {
        // The floor is active but 10 units down, so it does not hold up the sagging rope.
        var h = Make(Vector3.Zero, new Vector3(1, 0, 0), r => r.groundHeight = -10f);
        h.Rope.collideWithGround = true;
        var lengths = new List<float>();
        for (int k = 0; k < 5; k++)
        {
            h.End.Position = new Vector3(1 + k, 0, 0);
            // The stretch runs 1.3, 2.1, 2.9, 3.7, 4.5 as the tool moves off, and the measured
            // length must grow by more than 0.5 each time.
            h.Rope.stretchScale = 0.8f * Vector3.Distance(h.Start.Position, h.End.Position) + 0.5f;
            Run(h.World, 2f);
            lengths.Add(h.Rope.CurrentLength);
        }
        for (int k = 1; k < lengths.Count; k++) Assert.True(lengths[k] > lengths[k - 1] + 0.5f, string.Join(", ", lengths));
    }

    [Fact]
    public void A_taut_rope_runs_straight_between_its_anchors()
    {
        // A rest length of 3 cannot span a gap of 4, so no sag is left. Rising X values also rule
        // out points folding back.
        var h = Make(new Vector3(0, 1, 0), new Vector3(4, 1, 0), r => r.restLength = 3f);
        Run(h.World, 2f);
        var pts = h.Rope.Points;
        for (int i = 0; i < pts.Length; i++)
        {
            Assert.Equal(1f, pts[i].Y, 4);
            if (i > 0) Assert.True(pts[i].X > pts[i - 1].X);
        }
    }

    [Fact]
    public void With_the_solver_off_the_rope_is_laid_straight_or_lightly_sagging_and_follows_its_anchors()
    {
        // The rope has 2 units of slack, yet a sag limit of 0 must still give a straight line.
        var straight = Make(new Vector3(0, 1, 0), new Vector3(2, 1, 0), r =>
        {
            r.solverEnabled = false;
            r.restLength = 4f;
            r.idleSagLimit = 0f;
        });
        Run(straight.World, 0.1f);
        straight.End.Position = new Vector3(3, 1, 0);
        straight.World.Step(0.02f);
        var pts = straight.Rope.Points;
        for (int i = 0; i < pts.Length; i++)
        {
            Assert.Equal(1f, pts[i].Y, 5);
            // The points are evenly spaced: with 21 of them over 3 units, point 10 lies at X 1.5.
            Assert.Equal(3f * i / (pts.Length - 1), pts[i].X, 4);
        }

        var sagging = Make(new Vector3(0, 1, 0), new Vector3(2, 1, 0), r =>
        {
            r.solverEnabled = false;
            r.restLength = 4f;
            r.idleSagLimit = 0.3f;
        });
        sagging.World.Step(0.02f);
        // The slack would allow a deeper curve, so the limit decides: 1 - 0.3 = 0.7 at the middle.
        Assert.Equal(0.7f, sagging.Rope.Points[10].Y, 4);
    }

    [Fact]
    public void A_rope_switched_back_on_starts_from_rest_where_it_was_drawn()
    {
        var h = Make(new Vector3(0, 1, 0), new Vector3(2, 1, 0), r =>
        {
            r.solverEnabled = false;
            r.restLength = 2f;
        });
        h.World.Step(0.02f);
        h.Rope.solverEnabled = true;
        h.World.Step(0.02f);
        // One step of gravity from rest moves a point by g·dt², not by a jump.
        foreach (var p in h.Rope.Points) Assert.InRange(p.Y, 0.99f, 1.0001f);
    }

    [Fact]
    public void A_long_hose_rests_on_the_floor_instead_of_sinking_through()
    {
        var h = Make(new Vector3(0, 0.5f, 0), new Vector3(1, 0.5f, 0), r =>
        {
            r.restLength = 4f;
            r.thickness = 0.1f;
        });
        h.Rope.collideWithGround = true;
        Run(h.World, 3f);
        float lowest = float.MaxValue;
        foreach (var p in h.Rope.Points) lowest = MathF.Min(lowest, p.Y);
        // The points follow the centre line, so a hose 0.1 thick rests with them at half that,
        // 0.05 above the floor.
        Assert.InRange(lowest, 0.05f - 1e-3f, 0.06f);
    }

    [Fact]
    public void Bulges_travel_from_the_start_at_the_scaled_flow_speed_and_fade_out_when_it_stops()
    {
        // Thirty segments over 3 units put the points 0.1 apart, so point 5 lies at distance 0.5
        // and point 10 at 1.
        var h = Make(Vector3.Zero, new Vector3(3, 0, 0), r =>
        {
            r.restLength = 3f;
            r.segmentCount = 30;
            r.flowSpacing = 1f;
            r.flowSpeed = 0f;
        });
        Run(h.World, 0.5f);
        Assert.Equal(0f, h.Rope.Bulge(0));

        h.Rope.flowSpeed = 5f;
        h.Rope.flowScale = 0.2f;
        Run(h.World, 0.5f);
        Assert.Equal(1f, h.Rope.FlowAmount);
        float offset = h.Rope.FlowOffset;
        // Speed 5 times scale 0.2 is 1 unit per second, which makes 0.5 after half a second.
        Assert.Equal(0.5f, offset, 2);
        // A bulge tops at 0.5 (and 1.5, 2.5); half way between two it is gone.
        Assert.InRange(h.Rope.Bulge(5), 0.9f, 1f);
        Assert.InRange(h.Rope.Bulge(10), 0f, 0.05f);
        // Without a bulge the radius is half the thickness, and a full bulge brings it to about
        // three quarters.
        Assert.InRange(h.Rope.RadiusAt(5), h.Rope.thickness * 0.72f, h.Rope.thickness * 0.75f);
        Assert.Equal(h.Rope.thickness * 0.5f, h.Rope.RadiusAt(10), 3);

        h.Rope.flowSpeed = 0f;
        Run(h.World, 0.5f);
        Assert.Equal(0f, h.Rope.Bulge(5));
    }
}
