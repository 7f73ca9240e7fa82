/*
 * Checks the switch between an animated fighter and a limp ragdoll, and the push a dying unit
 * receives from its killer. Make assembles a unit with a chosen number of limbs and hands back its
 * parts in a Body; State condenses the physics flags of those parts into one comparable tuple. The
 * tests then call the ragdoll or the unit directly, and step the world only where a velocity or
 * position has to result.
 */
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Players;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Tests.Combat;

public class RagdollTests
{
    private sealed class Body
    {
        public required World World;
        public required Unit Unit;
        public required RagdollBehaviour Ragdoll;
        public required CapsuleCollider Main;
        public required Rigidbody MainBody;
        public required Animator Animator;
        public required Rigidbody[] Limbs;
        public required Collider[] LimbColliders;
    }

    /// <summary>
    /// Limbs hang from the root at heights 1, 2 and so on, while the animator sits on a separate
    /// child model. The closing Reset puts the body into its animated state, so each test starts
    /// from there.
    /// </summary>
    private static Body Make(int limbs = 2, float deathForce = 50f)
    {
        QvBehaviour.ClearRegistry();
        QvManager.instance = null;
        var world = World.Create();
        // Inactive while it is put together, so the unit wakes with every part in place, as a template's copy does.
        var go = new GameObject("Fighter");
        go.SetActive(false);
        var main = go.AddComponent<CapsuleCollider>();
        var mainBody = go.AddComponent<Rigidbody>();
        go.AddComponent<AnimationManager>();
        var ragdoll = go.AddComponent<RagdollBehaviour>();
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        var animator = model.AddComponent<Animator>();
        var limbBodies = new Rigidbody[limbs];
        var limbColliders = new Collider[limbs];
        for (int i = 0; i < limbs; i++)
        {
            var limb = new GameObject("Limb" + i);
            limb.Transform.SetParent(go.Transform, false);
            limb.Transform.LocalPosition = new Vector3(0, 1 + i, 0);
            limbColliders[i] = limb.AddComponent<SphereCollider>();
            limbBodies[i] = limb.AddComponent<Rigidbody>();
        }
        ragdoll.mainCollider = main;
        ragdoll.mainRigidbody = mainBody;
        ragdoll.rigidbodies = limbBodies;
        ragdoll.colliders = limbColliders;
        var unit = go.AddComponent<Unit>();
        unit.deathForce = deathForce;
        go.SetActive(true);
        ragdoll.Reset();
        return new Body
        {
            World = world, Unit = unit, Ragdoll = ragdoll, Main = main, MainBody = mainBody, Animator = animator,
            Limbs = limbBodies, LimbColliders = limbColliders,
        };
    }

    /// <summary>
    /// The limbs get two flags, one for all held and one for all loose, so a half-switched set
    /// shows as false in both. With no limbs both would be true, since All holds on an empty array.
    /// </summary>
    private static (bool, bool, bool, bool, bool, bool) State(Body b) =>
        (b.Main.Enabled, b.MainBody.isKinematic, b.MainBody.useGravity,
         b.Limbs.All(l => l.isKinematic && !l.useGravity), b.Limbs.All(l => !l.isKinematic && l.useGravity), b.LimbColliders.All(c => c.Enabled));

    [Fact]
    public void Ragdoll_switches_between_the_animated_body_and_loose_limbs_both_ways()
    {
        var b = Make();
        var animated = (true, false, true, true, false, false);
        var loose = (false, true, false, false, true, true);
        Assert.Equal(animated, State(b));

        b.Ragdoll.Activate();
        Assert.Equal(loose, State(b));
        b.Ragdoll.Reset();
        Assert.Equal(animated, State(b));
        b.Ragdoll.Activate();
        // Called from the loose state on purpose: Init has to bring back the animated body by
        // itself, not merely leave it as it was.
        b.Ragdoll.Init();
        Assert.Equal(animated, State(b));
    }

    [Fact]
    public void A_dying_unit_stops_animating_and_is_thrown_away_from_its_killer()
    {
        var b = Make(deathForce: 50f);
        var killer = new GameObject("Killer");
        // The victim stands at the origin, so the direction from killer to victim is (0, 0, -2),
        // which normalises to (0, 0, -1).
        killer.Transform.Position = new Vector3(0, 0, 2);

        b.Unit.Die(killer.Transform);
        // Read before any step: Die itself switches the animator and the main body off, without
        // waiting for a frame.
        Assert.False(b.Animator.Enabled);
        Assert.False(b.Main.Enabled);
        Assert.True(b.MainBody.isKinematic);
        b.World.Step(0.02f);

        // One physics step of the push along (0, 0, −1) × 50 on a body of mass 1; gravity only adds to y.
        var v = b.Limbs[0].Velocity;
        Assert.Equal(-50f * Time.FixedDeltaTime, v.Z, 3);
        Assert.Equal(0f, v.X, 4);
        // Only the first limb takes the push. The second may have gained nothing but falling
        // speed, which is why y is masked out.
        Assert.Equal(Vector3.Zero, b.Limbs[1].Velocity with { Y = 0 });
    }

    [Fact]
    public void A_killer_on_the_very_spot_of_its_victim_gives_no_push_and_no_broken_numbers()
    {
        var b = Make();
        // Left at the origin, where the victim also stands, so the push direction has zero length;
        // dividing by that length would give NaN, which would spread into the limb's position.
        var killer = new GameObject("Killer");

        b.Unit.EnableRagdoll(killer.Transform);
        b.World.Step(0.02f);

        var p = b.Limbs[0].Transform.Position;
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z));
        Assert.Equal(0f, b.Limbs[0].Velocity.Z);
    }

    [Fact]
    public void A_ragdoll_without_limbs_dies_without_a_push()
    {
        // The push goes to the first limb, so an empty array must be tolerated rather than
        // indexed; the main collider still has to switch off.
        var b = Make(limbs: 0);
        var killer = new GameObject("Killer");
        killer.Transform.Position = new Vector3(1, 0, 0);

        b.Unit.Die(killer.Transform);
        b.World.Step(0.02f);
        Assert.False(b.Main.Enabled);
    }
}
