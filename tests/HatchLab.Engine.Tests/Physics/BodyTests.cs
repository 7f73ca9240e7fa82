/*
 * Checks how rigid bodies move, collide and take forces, and how rays and overlap queries see
 * colliders. Each test creates a world, places fixed boxes with Wall and moving shapes with Body,
 * advances in steps of 0.02 seconds and compares positions or velocities with values worked out
 * from the geometry. The helpers take no world, so World.Create has to run before them. Ranges are
 * used where contact solving may leave a small gap or overlap.
 */
using System.Numerics;
using HatchLab.Engine;

namespace HatchLab.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Adds a collider and no Rigidbody, so the wall is a fixed obstacle. The size goes on the
    /// collider and the transform keeps its scale; yaw is in degrees.
    /// </summary>
    private static GameObject Wall(Vector3 center, Vector3 size, float yaw = 0)
    {
        var go = new GameObject("wall");
        go.Transform.Position = center;
        go.Transform.Rotation = Mathematics.Mathx.Euler(0, yaw, 0);
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>
    /// Each shape reaches half a unit sideways from its centre, so tests can share one expected
    /// distance for all three. Any name other than sphere or capsule gives a box. Gravity is off
    /// unless asked for, which leaves pushes and forces as the only causes of movement.
    /// </summary>
    private static Rigidbody Body(string shape, Vector3 position, bool kinematic, bool gravity = false)
    {
        var go = new GameObject("body");
        go.Transform.Position = position;
        switch (shape)
        {
            case "sphere": go.AddComponent<SphereCollider>().radius = 0.5f; break;
            case "capsule": go.AddComponent<CapsuleCollider>().radius = 0.5f; break;
            default: go.AddComponent<BoxCollider>(); break;
        }
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        return rb;
    }

    public static TheoryData<string, bool> Bodies => new()
    {
        { "sphere", true }, { "capsule", true }, { "box", true },
        { "sphere", false }, { "capsule", false }, { "box", false },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_pushed_diagonally_into_a_wall_slides_along_it(string shape, bool kinematic)
    {
        var world = World.Create();
        Wall(new Vector3(2, 0, 0), new Vector3(1, 4, 40)); // face at x = 1.5
        var rb = Body(shape, Vector3.Zero, kinematic);
        var step = new Vector3(0.1f, 0, 0.1f);
        for (int i = 0; i < 50; i++)
        {
            // The target is taken from where the body really is, so the blocked X part does not
            // build up over the steps. X stops at 1.5 - 0.5 = 1, while Z gains 50 x 0.1 = 5.
            rb.MovePosition(rb.Position + step);
            world.Step(0.02f);
        }
        var p = rb.Position;
        Assert.InRange(p.X, 0.99f, 1.001f); // half a unit from the face, never through
        Assert.InRange(p.Z, 4.9f, 5.01f);   // the whole move along the wall was kept
    }

    [Fact]
    public void A_body_slides_along_a_turned_wall_too()
    {
        var world = World.Create();
        Wall(new Vector3(3, 0, 0), new Vector3(1, 4, 40), yaw: 45);
        var rb = Body("capsule", Vector3.Zero, kinematic: true);
        for (int i = 0; i < 60; i++)
        {
            rb.MovePosition(rb.Position + new Vector3(0.1f, 0, 0));
            world.Step(0.02f);
        }
        // The wall runs along (1, 0, 1) through x = 3: the body ends beside it, carried along it toward +x +z.
        var p = rb.Position;
        // Points from the wall toward the side the body starts on. Half the wall's thickness plus
        // the body's radius is 0.5 + 0.5 = 1, the expected distance along it.
        var normal = Vector3.Normalize(new Vector3(-1, 0, 1));
        float distance = Vector3.Dot(p - new Vector3(3, 0, 0), normal);
        Assert.InRange(distance, 0.99f, 1.01f);
        // Contact comes near x = 1.6, after about 16 pushes. Each later push of 0.1 keeps only its
        // part along the wall, 0.05 on X and 0.05 on Z, so the body ends near x = 3.8, z = 2.2.
        Assert.True(p.Z > 1 && p.X > 3, $"expected a slide along the wall, got {p}");
    }

    [Fact]
    public void A_fast_body_does_not_tunnel_through_a_thin_wall()
    {
        var world = World.Create();
        Wall(new Vector3(3, 0, 0), new Vector3(0.1f, 4, 4));
        var rb = Body("sphere", Vector3.Zero, kinematic: false);
        // 60 x 0.02 = 1.2 units per step, so unchecked stops would be 1.2, 2.4 and 3.6. The sphere
        // overlaps the wall at none of them, so only a test of the path between them finds it. It
        // should rest at 2.95 - 0.5 = 2.45.
        rb.Velocity = new Vector3(60, 0, 0);
        for (int i = 0; i < 10; i++) world.Step(0.02f);
        Assert.True(rb.Position.X <= 2.46f, $"went through: {rb.Position}");
        Assert.Equal(0, rb.Velocity.X, 3);
    }

    [Fact]
    public void A_falling_body_comes_to_rest_on_the_floor()
    {
        var world = World.Create();
        Wall(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)); // floor top at y = 0
        var rb = Body("capsule", new Vector3(0, 3, 0), kinematic: false, gravity: true);
        // Three seconds leave ample time to fall 2 units and settle.
        for (int i = 0; i < 150; i++) world.Step(0.02f);
        Assert.Equal(1f, rb.Position.Y, 2); // a capsule of height 2 standing on y = 0
        Assert.True(rb.Velocity.Length() < 0.25f, $"velocity {rb.Velocity}");
    }

    [Fact]
    public void Steering_with_MovePosition_does_not_stop_a_body_from_falling_off_an_edge()
    {
        var world = World.Create();
        Wall(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var rb = Body("capsule", new Vector3(0, 1, 0), kinematic: false, gravity: true);
        for (int i = 0; i < 60; i++)
        {
            // The target repeats the current height, so it asks for no vertical movement. That
            // must not cancel the fall: the floor ends at x = 2, and about 25 pushes carry the
            // whole capsule past it.
            rb.MovePosition(rb.Position + new Vector3(0.1f, 0, 0));
            world.Step(0.02f);
        }
        Assert.True(rb.Position.Y < 0, $"still floating at {rb.Position}");
    }

    /// <summary>
    /// For a push of 10 on mass 2 over 0.02 seconds: Force uses both time and mass (0.1),
    /// Acceleration only time (0.2), Impulse only mass (5) and VelocityChange neither (10).
    /// </summary>
    public static TheoryData<ForceMode, float> Modes => new()
    {
        { ForceMode.Force, 10 * 0.02f / 2 },
        { ForceMode.Acceleration, 10 * 0.02f },
        { ForceMode.Impulse, 10f / 2 },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Forces_change_velocity_by_their_mode(ForceMode mode, float expected)
    {
        var world = World.Create();
        var rb = Body("sphere", Vector3.Zero, kinematic: false);
        rb.mass = 2;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        world.Step(0.02f);
        Assert.Equal(expected, rb.Velocity.X, 4);
        world.Step(0.02f);
        Assert.Equal(expected, rb.Velocity.X, 4); // applied once, kept afterwards
    }

    [Fact]
    public void Frozen_rotation_and_kinematic_bodies_ignore_spin_and_forces()
    {
        var world = World.Create();
        var frozen = Body("box", Vector3.Zero, kinematic: false);
        frozen.constraints = RigidbodyConstraints.FreezeRotation;
        frozen.AddTorque(new Vector3(0, 50, 0), ForceMode.VelocityChange);
        // The control case: the same torque must turn a body without the constraint. Five steps at
        // 50 radians per second give at most 5 radians, short of a full turn that would look like
        // no rotation.
        var free = Body("box", new Vector3(10, 0, 0), kinematic: false);
        free.AddTorque(new Vector3(0, 50, 0), ForceMode.VelocityChange);
        var still = Body("box", new Vector3(-10, 0, 0), kinematic: true);
        // Gravity is switched on so that the kinematic body has both gravity and a force to
        // ignore.
        still.useGravity = true;
        still.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        for (int i = 0; i < 5; i++) world.Step(0.02f);
        Assert.Equal(Quaternion.Identity, frozen.Rotation);
        Assert.NotEqual(Quaternion.Identity, free.Rotation);
        Assert.Equal(new Vector3(-10, 0, 0), still.Position);
    }

    [Fact]
    public void Overlapping_dynamic_bodies_are_pushed_apart_and_a_kinematic_one_is_not_moved_by_them()
    {
        var world = World.Create();
        var a = Body("sphere", new Vector3(0, 0, 0), kinematic: false);
        var b = Body("sphere", new Vector3(0.4f, 0, 0), kinematic: false);
        var k = Body("sphere", new Vector3(5, 0, 0), kinematic: true);
        var c = Body("sphere", new Vector3(5.3f, 0, 0), kinematic: false);
        for (int i = 0; i < 20; i++) world.Step(0.02f);
        // Two radii of 0.5 touch at distance 1. The pair starts 0.4 apart and has to separate,
        // with 0.01 allowed for leftover overlap.
        Assert.True(Vector3.Distance(a.Position, b.Position) >= 0.99f, $"{a.Position} {b.Position}");
        Assert.Equal(new Vector3(5, 0, 0), k.Position);
        // The kinematic sphere at x = 5 doesn't give way, so the dynamic one has to cover the
        // whole distance to about x = 6.
        Assert.True(c.Position.X >= 5.99f, $"{c.Position}");
    }

    [Fact]
    public void Limbs_under_a_main_body_fall_to_the_floor_without_being_pushed_by_it()
    {
        var world = World.Create();
        Wall(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var main = Body("capsule", new Vector3(0, 1, 0), kinematic: true);
        var limb = new GameObject("limb");
        limb.Transform.SetParent(main.Transform, false);
        limb.Transform.LocalPosition = new Vector3(0.2f, 0.5f, 0); // inside the main capsule
        limb.AddComponent<SphereCollider>().radius = 0.2f;
        // Left at its defaults, so it falls, unlike bodies from the helper, which have gravity
        // off.
        var limbBody = limb.AddComponent<Rigidbody>();
        for (int i = 0; i < 100; i++) world.Step(0.02f);
        Assert.Equal(0.2f, limbBody.Position.Y, 2);
        // An unchanged X shows that the main capsule did not push the limb aside, although the
        // limb started inside it and fell through it.
        Assert.Equal(0.2f, limbBody.Position.X, 3);
        Assert.Equal(new Vector3(0, 1, 0), main.Position);
    }

    [Fact]
    public void Raycasts_find_the_nearest_solid_with_its_normal_and_overlaps_see_triggers()
    {
        var world = World.Create();
        Wall(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var zone = new GameObject("zone");
        zone.Transform.Position = new Vector3(0, 1, 0);
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(3, 1, 0);
        ball.Transform.LocalScale = new Vector3(2); // radius 1 in the world
        ball.AddComponent<SphereCollider>();

        // No step has run yet, so queries must see the colliders where their transforms stand now.
        // By default the ray ignores the trigger in its way and reaches the floor.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10));
        Assert.Equal(0f, hit.Point.Y, 4);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal(5f, hit.Distance, 4);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit, 10, triggers: QueryTriggers.Collide));
        Assert.Same(trigger, hit.Collider);
        // The floor is 5 units below, so a reach of 4.9 misses it.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 4.9f));
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out hit, 10));
        // The ball's centre is at x = 3 with a world radius of 1, so its surface is met at 2. The
        // ray starts inside the trigger, which is ignored.
        Assert.Equal(2f, hit.Distance, 3);

        var found = new List<Collider>();
        // Reaches x = 1.8 + 0.25 = 2.05, just past the ball's surface at 2.
        Engine.Physics.OverlapSphere(new Vector3(1.8f, 1, 0), 0.25f, found);
        Assert.Equal(new Collider[] { ball.GetComponent<SphereCollider>()! }, found);
        // The list still holds the ball from the last query. Expecting the trigger alone means
        // that a query replaces the contents instead of adding to them.
        Engine.Physics.OverlapSphere(new Vector3(0, 1.2f, 0), 0.1f, found);
        Assert.Equal(new Collider[] { trigger }, found);
    }
}
