/*
 * Checks when trigger colliders report enter, stay and exit, to whom, and in what order.
 * TriggerLog components on the objects turn each report into a line of text stamped with the
 * physics step, and the tests mostly compare whole logs, so an extra, missing or early report
 * fails. Scene supplies the common setup of a fixed zone and a walker, and its StepTo moves the
 * walker and runs one step. Other tests build their own objects after creating a world, and small
 * helper behaviours change colliders from inside a frame or a report.
 */
using System.Numerics;
using HatchLab.Engine;

namespace HatchLab.Engine.Tests.Physics;

/// <summary>Writes every trigger report its object receives as "step:phase:tag of the other collider".</summary>
public sealed class TriggerLog : Behaviour
{
    public readonly List<string> entries = new();

    /// <summary>
    /// Reads the step count from the current world at the moment of the report, so the log shows
    /// timing as well as order, as in "2:enter:Character".
    /// </summary>
    private void Note(string phase, Collider other) => entries.Add($"{World.Current.GetSystem<PhysicsWorld>()!.StepCount}:{phase}:{other.Tag}");
    protected override void OnTriggerEnter(Collider other) => Note("enter", other);
    protected override void OnTriggerStay(Collider other) => Note("stay", other);
    protected override void OnTriggerExit(Collider other) => Note("exit", other);
}

public class TriggerTests
{
    /// <summary>
    /// The zone reaches 1 unit from the origin on each axis and the walker has radius 0.5, so the
    /// two touch while the walker's x lies within 1.5 of zero. It starts at -3, well clear.
    /// </summary>
    private sealed class Scene
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the world exists by the time the
        /// objects are created.
        /// </summary>
        public readonly World World = World.Create();
        public readonly BoxCollider Zone;
        public readonly TriggerLog ZoneLog;
        public readonly SphereCollider Walker;
        public readonly Rigidbody WalkerBody;
        public readonly TriggerLog WalkerLog;

        public Scene()
        {
            var zone = new GameObject("zone") { Tag = "Zone" };
            Zone = zone.AddComponent<BoxCollider>();
            Zone.isTrigger = true;
            Zone.size = new Vector3(2, 2, 2);
            ZoneLog = zone.AddComponent<TriggerLog>();

            var walker = new GameObject("walker") { Tag = "Character" };
            walker.Transform.Position = new Vector3(-3, 0, 0);
            Walker = walker.AddComponent<SphereCollider>();
            Walker.radius = 0.5f;
            WalkerBody = walker.AddComponent<Rigidbody>();
            // Kinematic, so gravity and contacts don't shift it and its position is the one given
            // to StepTo.
            WalkerBody.isKinematic = true;
            WalkerLog = walker.AddComponent<TriggerLog>();
        }

        /// <summary>
        /// MovePosition sets the target and the step carries it out, so one call equals one physics
        /// step and one possible round of reports.
        /// </summary>
        public void StepTo(float x)
        {
            WalkerBody.MovePosition(new Vector3(x, 0, 0));
            World.Step(0.02f);
        }
    }

    [Fact]
    public void Walking_through_a_zone_reports_enter_then_stay_each_step_then_exit_to_both_sides_with_the_other_tag()
    {
        var s = new Scene();
        s.StepTo(-2);    // step 1: edge at -1.5, zone from -1: apart
        s.StepTo(-1.2f); // step 2: touching the zone
        s.StepTo(0);     // step 3
        s.StepTo(1.2f);  // step 4
        s.StepTo(2);     // step 5: gone
        s.StepTo(3);     // step 6: nothing more

        // The first step of contact gives an enter and a stay, and the step that finds the two
        // apart gives only the exit.
        Assert.Equal(new[] { "2:enter:Character", "2:stay:Character", "3:stay:Character", "4:stay:Character", "5:exit:Character" }, s.ZoneLog.entries);
        Assert.Equal(new[] { "2:enter:Zone", "2:stay:Zone", "3:stay:Zone", "4:stay:Zone", "5:exit:Zone" }, s.WalkerLog.entries);
    }

    public static TheoryData<string> WaysToLeave => new() { "disable collider", "deactivate object", "destroy at end of frame", "destroy now" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void A_collider_that_goes_away_inside_a_zone_reports_exit_on_the_next_step_and_no_more_stays(string way)
    {
        var s = new Scene();
        // Game code acts from its frame hooks, after the frame's physics step.
        var actor = new GameObject("actor").AddComponent<FrameAction>();
        // Runs once, in the first frame after this. That frame's physics step has already reported
        // the enter and stay, so the exit can come no sooner than step 2.
        actor.action = () =>
        {
            switch (way)
            {
                case "disable collider": s.Walker.Enabled = false; break;
                case "deactivate object": s.Walker.GameObject.SetActive(false); break;
                case "destroy at end of frame": EngineObject.Destroy(s.Walker.GameObject); break;
                default: s.World.DestroyImmediate(s.Walker.GameObject); break;
            }
        };
        s.StepTo(0); // step 1: enter + stay, then the walker goes
        s.World.Step(0.02f); // step 2: exit
        // Two more steps than the exit needs, so a stray stay or a repeated exit would show up in
        // the log.
        s.World.Step(0.02f);
        s.World.Step(0.02f);

        // The same log is expected for all four ways, so the exit must still carry the walker's
        // tag after its object has been destroyed.
        Assert.Equal(new[] { "1:enter:Character", "1:stay:Character", "2:exit:Character" }, s.ZoneLog.entries);
        // The walker's own log still hears the exit when only its collider was switched off.
        var expectedWalker = way == "disable collider"
            ? new[] { "1:enter:Zone", "1:stay:Zone", "2:exit:Zone" }
            : new[] { "1:enter:Zone", "1:stay:Zone" };
        Assert.Equal(expectedWalker, s.WalkerLog.entries);
        // The physics system must also drop the pair from its own records, not just stop reporting
        // it.
        Assert.Equal(0, s.World.GetSystem<PhysicsWorld>()!.TriggerContactCount);
    }

    [Fact]
    public void Switching_a_collider_off_from_an_enter_report_skips_its_stay_and_a_fresh_enter_follows_when_it_returns()
    {
        var s = new Scene();
        var picker = s.Zone.GameObject.AddComponent<DisableOnEnter>();
        s.StepTo(0);          // step 1: enter, collider off, no stay
        s.World.Step(0.02f);  // step 2: exit
        // Switched on only after step 2 has reported the exit, so the next contact counts as new
        // and gives an enter instead of a stay.
        s.Walker.Enabled = true;
        s.World.Step(0.02f);  // step 3: enter again, switched off again
        Assert.Equal(new[] { "1:enter:Character", "2:exit:Character", "3:enter:Character" }, s.ZoneLog.entries);
        // One count for each enter, at steps 1 and 3. The collider is off again after the second.
        Assert.Equal(2, picker.count);
    }

    private sealed class FrameAction : Behaviour
    {
        public Action? action;

        protected override void Update()
        {
            // Clears the field before the call, so the action runs in one frame only, even if it
            // throws or sets a new action. With nothing set, Update does nothing.
            var a = action;
            action = null;
            a?.Invoke();
        }
    }

    private sealed class DisableOnEnter : Behaviour
    {
        public int count;

        protected override void OnTriggerEnter(Collider other)
        {
            count++;
            // Changes the collider while reports are being delivered, which is the case under
            // test: the stay due in the same step must be dropped.
            other.Enabled = false;
        }
    }

    [Fact]
    public void A_zone_reports_colliders_without_bodies_and_ignores_its_own_object_and_ignored_layers()
    {
        var world = World.Create();
        var zone = new GameObject("zone");
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 2;
        zone.AddComponent<BoxCollider>(); // a solid on the same object is not a contact
        var log = zone.AddComponent<TriggerLog>();

        var coin = new GameObject("coin") { Tag = "Money" };
        coin.Transform.Position = new Vector3(5, 0, 0);
        coin.AddComponent<SphereCollider>().isTrigger = true;

        // The ghost sits at the zone's centre throughout, so only the ignored layer pair keeps it
        // out of the log. The zone is on layer 0, as no layer was set for it.
        var ghost = new GameObject("ghost") { Tag = "Ghost", Layer = 3 };
        ghost.AddComponent<CapsuleCollider>();
        Engine.Physics.IgnoreLayerCollision(0, 3);

        world.Step(0.02f);
        // From 5 to 1 brings the coin inside the zone's radius of 2. Neither object has a body, so
        // the physics step has to notice the changed transform itself.
        coin.Transform.Position = new Vector3(1, 0, 0); // moved by plain code (a tween), no body
        world.Step(0.02f);

        Assert.Equal(new[] { "2:enter:Money", "2:stay:Money" }, log.entries);
    }

    [Fact]
    public void Scaled_and_rotated_shapes_follow_their_transform()
    {
        var world = World.Create();
        var zone = new GameObject("zone");
        zone.Transform.LocalScale = new Vector3(4, 1, 1);
        zone.Transform.Rotation = Mathematics.Mathx.Euler(0, 90, 0); // the long side now runs along z
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var log = zone.AddComponent<TriggerLog>();

        var along = new GameObject("along") { Tag = "Z" };
        // After the turn the box reaches 2 units along z and 0.5 along x. This sphere at z = 1.8
        // is inside, while the one at x = 1.8 is outside. Ignoring the rotation would swap the
        // two, and ignoring the scale would lose both.
        along.Transform.Position = new Vector3(0, 0, 1.8f);
        along.AddComponent<SphereCollider>().radius = 0.1f;
        var across = new GameObject("across") { Tag = "X" };
        across.Transform.Position = new Vector3(1.8f, 0, 0);
        across.AddComponent<SphereCollider>().radius = 0.1f;

        world.Step(0.02f);
        Assert.Equal(new[] { "1:enter:Z", "1:stay:Z" }, log.entries);
    }

    [Fact]
    public void Copies_of_a_template_carry_their_collider_data_and_report_on_their_own()
    {
        var s = new Scene();
        var template = GameObject.CreateTemplate("coin");
        template.Tag = "Money";
        var sphere = template.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.25f;
        // With radius 0.25 the copies reach in to x = 0.95 and 0.85, past the zone's face at 1.
        // The walker stays at -3 and adds nothing to the log.
        var near = EngineObject.Instantiate(template, new Vector3(1.2f, 0, 0), Quaternion.Identity);
        EngineObject.Instantiate(template, new Vector3(1.1f, 0, 0), Quaternion.Identity);
        s.World.Step(0.02f);
        // Two copies give exactly two enters, so the template itself takes no part in physics.
        // Both enters come before both stays.
        Assert.Equal(new[] { "1:enter:Money", "1:enter:Money", "1:stay:Money", "1:stay:Money" }, s.ZoneLog.entries);
        Assert.Equal(0.25f, near.GetComponent<SphereCollider>()!.radius);
    }

    [Fact]
    public void A_carried_collider_moves_with_its_new_body_and_its_reports_also_reach_the_body()
    {
        var s = new Scene();
        s.Zone.GameObject.Transform.Position = new Vector3(6, 0, 0);
        var tool = new GameObject("tool") { Tag = "PumpTool" };
        tool.Transform.Position = new Vector3(-1.3f, 0, 0);
        var toolTrigger = tool.AddComponent<SphereCollider>();
        toolTrigger.isTrigger = true;
        toolTrigger.radius = 0.3f;
        var toolLog = tool.AddComponent<TriggerLog>();

        // The walker now reaches x = -1.5 and the tool begins at -1.6, so they overlap by 0.1.
        s.StepTo(-2);                                  // step 1: the walker reaches the tool
        // Keeps the world position, so the tool stays 0.7 ahead of the walker. They still overlap,
        // yet step 2 reports an exit because both now belong to one body.
        tool.Transform.SetParent(s.Walker.Transform, true); // picked up: now part of the walker's body
        s.World.Step(0.02f);                           // step 2: own parts do not report each other
        for (int i = 0; i < 20; i++) s.StepTo(-2 + 0.4f * (i + 1)); // carried to x = 6, into the zone

        // Only the first three entries are fixed here, since the zone's reports follow them once
        // the tool arrives.
        Assert.Equal(new[] { "1:enter:Character", "1:stay:Character", "2:exit:Character" }, toolLog.entries.Take(3));
        Assert.Contains(toolLog.entries, e => e.EndsWith(":enter:Zone"));
        // The walker ends at x = 6 and the tool keeps its offset, 6 + 0.7 = 6.7. The tolerance
        // absorbs float rounding over the 20 moves.
        Assert.Equal(new Vector3(6.7f, 0, 0), tool.Transform.Position, new ApproxVector(1e-3f));
        // The walker hears the zone twice: through its own collider and through the carried one.
        Assert.Equal(2, s.WalkerLog.entries.Count(e => e.EndsWith(":enter:Zone")));
    }

    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that differ slightly may count as equal, and equal values must share a hash
        /// code, so all of them get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
