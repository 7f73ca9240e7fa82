/*
 * Measures the worker's movement step by step: speeding up, braking, the dead zone, turning,
 * reset, and reading the stick relative to the camera rig. Make builds a bare worker in a new
 * world, and the Worker record of its parts advances that world in fixed steps, so speeds and
 * angles can be predicted per step. Several tests call Player.Move and Release directly. The last
 * one sends a keyboard axis through Joystick and JoystickSetter, which covers the path from input
 * to body.
 */
using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Input;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Tweening;
using HatchLab.Players;
using Player = HatchLab.Players.Player;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Tests.Players;

public class WorkerMovementTests
{
    private sealed class Worker
    {
        public required World World;
        public required CharacterControl Control;
        public required Player Player;
        public required Rigidbody Body;
        public required Animator Animator;
        public Transform Transform => Control.Transform;

        /// <summary>
        /// Each world step lasts exactly the fixed time step, which is what lets the tests count
        /// speed and angle changes per call.
        /// </summary>
        public void Steps(int n)
        {
            for (int i = 0; i < n; i++) World.Step(Time.FixedDeltaTime);
        }

        public float StepSpeed()
        {
            Steps(1);
            return Control.speed;
        }
    }

    private static Worker Make(SpeedCurve? curve = null)
    {
        // The registry and the manager instance are static and outlast a test, so they are cleared
        // before the new world is made.
        QvBehaviour.ClearRegistry();
        QvManager.instance = null;
        var world = World.Create();
        var go = new GameObject("Worker");
        // The object wakes only after the curve and the player's control are assigned, so
        // activation sees the finished wiring.
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody>();
        // No floor here: the worker glides at its height.
        body.useGravity = false;
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<AnimationManager>();
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        var animator = model.AddComponent<Animator>();
        var control = go.AddComponent<CharacterControl>();
        // Null leaves the control's own curve in place.
        if (curve is not null) control.speedCurve = curve;
        var player = go.AddComponent<Player>();
        player.characterControl = control;
        go.SetActive(true);
        // Spends one step without input, so the first step a test counts starts from a worker that
        // is already set up and at rest.
        world.Step(Time.FixedDeltaTime);
        return new Worker { World = world, Control = control, Player = player, Body = body, Animator = animator };
    }

    [Fact]
    public void Full_stick_ramps_the_speed_to_five_in_ten_steps_and_release_brings_it_down_three_times_as_fast()
    {
        var w = Make();
        w.Player.Move(0f, new Vector2(0, 1));
        // Speed grows by 0.5 a step and reaches 5 at the tenth; two more steps show that it holds
        // there. ToArray matters: a lazy sequence would step the world again when it is read for
        // the sum below.
        var up = Enumerable.Range(0, 12).Select(_ => w.StepSpeed()).ToArray();
        Assert.Equal([0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 3.5f, 4f, 4.5f, 5f, 5f, 5f], up, new FloatEquality(1e-4f));

        w.Player.Release();
        // Braking takes 1.5 a step: 5, 3.5, 2, 0.5, then 0 and not -1.
        var down = Enumerable.Range(0, 5).Select(_ => w.StepSpeed()).ToArray();
        Assert.Equal([3.5f, 2f, 0.5f, 0f, 0f], down, new FloatEquality(1e-4f));

        // The body went where the speeds add up to, straight ahead along +z.
        float travelled = (up.Sum() + down.Sum()) * Time.FixedDeltaTime;
        // The speeds add up to 37.5 going up and 6 coming down, so the expected distance is 43.5
        // times the fixed step.
        Assert.Equal(travelled, w.Transform.Position.Z, 3);
        Assert.Equal(0f, w.Transform.Position.X, 4);
    }

    [Fact]
    public void A_curve_below_one_is_applied_every_step_so_the_speed_settles_low_and_the_clips_slow_down()
    {
        // Both keys hold 0.5, so the factor is the same for any push.
        var w = Make(new SpeedCurve(new SpeedCurveKey(0, 0.5f), new SpeedCurveKey(1, 0.5f)));
        w.Player.Move(0f, new Vector2(0, 1));
        // From rest the speed goes 0.25, 0.375, 0.4375 and so on, halving its distance to 0.5 each
        // step; forty steps bring it well within the tolerance.
        w.Steps(40);
        // s = (s + 0.5) × 0.5 settles at 0.5.
        Assert.Equal(0.5f, w.Control.speed, 3);
        // This is the curve's factor applied to the clips, not the worker's speed, which merely
        // settles at the same number.
        Assert.Equal(0.5f, w.Animator.Speed, 4);
    }

    /// <summary>
    /// The limit is 0.15: a push of just that length keeps its magnitude but does not run, 0.10 is
    /// read as 0, and 0.16 runs.
    /// </summary>
    [Theory]
    [InlineData(0.10f, 0f, false)]
    [InlineData(0.15f, 0.15f, false)]
    [InlineData(0.16f, 0.16f, true)]
    [InlineData(1.00f, 1f, true)]
    public void The_dead_zone_zeroes_short_pushes_and_only_a_push_beyond_it_runs(float length, float magnitude, bool runs)
    {
        var w = Make();
        w.Player.Move(0f, new Vector2(length, 0));
        // Read before any step, because Move itself sets the flag; the magnitude is checked after
        // one step.
        Assert.Equal(runs, w.Animator.GetBool(AnimationManager.IS_RUN));
        w.Steps(1);
        Assert.Equal(magnitude, w.Animator.GetFloat(AnimationManager.MAGNITUDE), 4);
        // Even inside the dead zone the stick counts as held: the speed rises.
        Assert.True(w.Control.speed > 0f);
    }

    [Fact]
    public void Release_stops_the_run_at_once_and_sets_the_blend_to_one_at_the_next_step()
    {
        var w = Make();
        w.Player.Move(0f, new Vector2(0, 0.5f));
        w.Steps(3);
        Assert.True(w.Animator.GetBool(AnimationManager.IS_RUN));

        w.Player.Release();
        Assert.False(w.Animator.GetBool(AnimationManager.IS_RUN));
        Assert.Equal(0.5f, w.Animator.GetFloat(AnimationManager.MAGNITUDE), 4);
        w.Steps(1);
        Assert.Equal(1f, w.Animator.GetFloat(AnimationManager.MAGNITUDE));
    }

    [Fact]
    public void The_body_turns_at_most_fifteen_degrees_a_step_and_only_while_it_moves()
    {
        var w = Make(new SpeedCurve(new SpeedCurveKey(0, 0f), new SpeedCurveKey(0.2f, 1f)));
        // Inside the dead zone the curve gives no speed, so the body keeps facing +z.
        w.Player.Move(180f, new Vector2(0, -0.1f));
        w.Steps(5);
        Assert.Equal(0f, w.Control.speed);
        Assert.Equal(0f, Mathx.Angle(w.Transform.Rotation, Quaternion.Identity), 3);

        w.Player.Move(180f, new Vector2(0, -1));
        // A half turn at 15 degrees a step takes twelve steps: 15 after the first, 165 after the
        // eleventh and 180 after the twelfth, with no overshoot.
        w.Steps(1);
        Assert.Equal(15f, Mathx.Angle(w.Transform.Rotation, Quaternion.Identity), 2);
        w.Steps(10);
        Assert.Equal(165f, Mathx.Angle(w.Transform.Rotation, Quaternion.Identity), 2);
        w.Steps(1);
        Assert.Equal(180f, Mathx.Angle(w.Transform.Rotation, Quaternion.Identity), 2);
        Assert.True(w.Control.IsRunning());
    }

    [Fact]
    public void Reset_jumps_running_tweens_to_their_end_and_stands_the_worker_up_at_normal_size()
    {
        var w = Make();
        var manager = w.Control.GetAnimationManager()!;
        w.Player.Move(0f, new Vector2(0, 1));
        // Switched off first, so that the Enabled check after Reset shows Reset turning the
        // animator back on.
        manager.Deactivate();
        w.Transform.TweenScale(3f, 1f);
        w.Transform.TweenMove(new Vector3(4, 0, 0), 1f);
        // Both tweens last a second, so two steps leave them under way when Reset is called.
        w.Steps(2);

        // The position ends on the move tween's target, but the scale ends at 1 and not at its
        // target of 3. The normal size therefore has to be set after the tweens are completed; the
        // other order would leave 3.
        w.Player.Reset();
        Assert.Equal(Vector3.One, w.Transform.LocalScale);
        Assert.Equal(new Vector3(4, 0, 0), w.Transform.Position);
        Assert.False(Tweens.IsTweening(w.Transform));
        Assert.True(w.Animator.Enabled);
        Assert.False(w.Animator.GetBool(AnimationManager.IS_RUN));
        Assert.False(w.Control.IsRunning());
    }

    /// <summary>
    /// Headings are degrees clockwise from +z, with the rig's yaw added to the stick's own angle:
    /// (1, 1) is 45, and a rig at -45 brings it to 0. Length plays no part, as a push of 0.3 gives
    /// the same 90 as a full one.
    /// </summary>
    public static TheoryData<float, float, float, float> Headings => new()
    {
        // rig yaw, stick x, stick y, heading
        { 0f, 0f, 1f, 0f },
        { 0f, 1f, 0f, 90f },
        { 0f, -1f, 0f, -90f },
        { 0f, 0f, -1f, 180f },
        { 90f, 0f, 1f, 90f },
        { 90f, 0f, 0.3f, 90f },
        { -45f, 1f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void The_stick_heading_is_read_in_the_camera_rig_frame(float rigYaw, float x, float y, float heading)
    {
        World.Create();
        var rig = new GameObject("Rig").Transform;
        rig.Rotation = Mathx.Euler(0, rigYaw, 0);
        float actual = JoystickSetter.Heading(new Vector2(x, y), rig);
        // DeltaAngle compares around the circle, so -180 would pass for 180 when the stick is
        // pulled down; the range check then bounds the raw value.
        Assert.Equal(0f, Mathx.DeltaAngle(heading, actual), 3);
        Assert.InRange(actual, -180f, 180f);
    }

    [Fact]
    public void With_the_rig_turned_right_pushing_up_walks_the_worker_toward_world_x_and_letting_go_stops_it()
    {
        var w = Make();
        var rig = new GameObject("CameraRig");
        rig.Transform.Rotation = Mathx.Euler(0, 90, 0);
        rig.AddComponent<Cam>();
        var stick = new GameObject("Joystick");
        stick.SetActive(false);
        var joystick = stick.AddComponent<Joystick>();
        stick.AddComponent<JoystickSetter>();
        stick.SetActive(true);

        joystick.SetAxisInput(AxisSource.Keyboard, new Vector2(0, 1));
        w.Steps(30);
        Assert.Equal(90f, w.Control.GetRotation(), 3);
        Assert.Equal(0f, Mathx.Angle(w.Transform.Rotation, Mathx.Euler(0, 90, 0)), 2);
        var p = w.Transform.Position;
        // Turning to 90 degrees takes six steps of 15, so a little drift along z is allowed as
        // long as X stays more than five times larger.
        Assert.True(p.X > 2f && p.X > 5 * MathF.Abs(p.Z), $"worker at {p}");

        joystick.SetAxisInput(AxisSource.Keyboard, Vector2.Zero);
        // The run flag falls within this one step, but the speed needs longer: from 5 at 1.5 a
        // step it reaches 0 after four, inside the six steps taken in all.
        w.Steps(1);
        Assert.False(w.Animator.GetBool(AnimationManager.IS_RUN));
        w.Steps(5);
        Assert.Equal(0f, w.Control.speed);
    }

    private sealed class FloatEquality(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within a tolerance count as equal, so only a constant hash is sure to agree with
        /// Equals.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
