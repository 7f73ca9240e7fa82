/*
 * Checks how CameraRig picks a VirtualCamera, blends to it and moves the real Camera, and how
 * Camera maps between world and screen. Rig makes the world with the main camera, Shot adds
 * virtual cameras, and Run or World.Step advances frames, after which the tests read the camera's
 * transform. The rig acts during a step, so a changed priority, target or gain shows only after
 * the next one. Rig has to come before Shot, since it creates the world the shots live in.
 */
using System.Numerics;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Tests.Cameras;

public class CameraRigTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Moves its object in LateUpdate, the latest point at which a target moves in these tests.
    /// </summary>
    private sealed class LateMover : Behaviour
    {
        public Vector3 step;
        protected override void LateUpdate() => Transform.Position += step;
    }

    /// <summary>
    /// The field of view and the pose come from the active shot, so the camera itself is given
    /// none.
    /// </summary>
    private static (World w, CameraRig rig, Camera cam) Rig(float blendTime = 2f, CameraBlendStyle style = CameraBlendStyle.EaseInOut)
    {
        var w = World.Create();
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        var rig = go.AddComponent<CameraRig>();
        rig.blendTime = blendTime;
        rig.blendStyle = style;
        return (w, rig, cam);
    }

    /// <summary>
    /// Yaw is in degrees; at 0 the shot looks along +Z.
    /// </summary>
    private static VirtualCamera Shot(string name, Vector3 position, int priority, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(position, Mathx.Euler(0, yaw, 0));
        var v = go.AddComponent<VirtualCamera>();
        v.Priority = priority;
        return v;
    }

    private static void Run(World w, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) w.Step(Dt);
    }

    /// <summary>
    /// The eased share is (1 − cos(π·t)) / 2 with t the time over the 2 s blend: 0.5 s gives t =
    /// 0.25 and (1 − 0.7071) / 2 = 0.1464. A cut is complete within a single frame.
    /// </summary>
    public static TheoryData<CameraBlendStyle, float, float> Blends() => new()
    {
        // style, seconds after the switch, share of the way from A to B (2 s blend)
        { CameraBlendStyle.EaseInOut, 0.5f, 0.1464466f },
        { CameraBlendStyle.EaseInOut, 1f, 0.5f },
        { CameraBlendStyle.EaseInOut, 1.5f, 0.8535534f },
        { CameraBlendStyle.Linear, 0.5f, 0.25f },
        { CameraBlendStyle.Cut, 0.02f, 1f },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void Raising_a_priority_blends_the_view_to_that_camera(CameraBlendStyle style, float after, float share)
    {
        var (w, rig, cam) = Rig(2f, style);
        var a = Shot("A", new Vector3(0, 5, -10), 1);
        var b = Shot("B", new Vector3(10, 5, -10), 0, yaw: 90);
        b.FieldOfView = 40;
        // Lets the rig settle on A, so that raising B later starts a blend.
        Run(w, 0.1f);
        Assert.Same(a, rig.ActiveVirtualCamera);
        Assert.Equal(a.Transform.Position, cam.Transform.Position);

        b.Priority = 2;
        Run(w, after);
        Assert.Same(b, rig.ActiveVirtualCamera);
        // A is at X 0 and B at X 10, so the position reads the share directly; the field of view
        // goes from 60 to 40 by the same share.
        Assert.Equal(10f * share, cam.Transform.Position.X, 3);
        Assert.Equal(60f - 20f * share, cam.FieldOfView, 3);
        Assert.Equal(style != CameraBlendStyle.Cut, rig.IsBlending);
        if (rig.IsBlending) Assert.Equal(after / 2f, rig.BlendProgress, 3);

        Run(w, 2f);
        Assert.False(rig.IsBlending);
        Assert.Equal(b.Transform.Position, cam.Transform.Position);
        Assert.True(Mathx.Angle(b.Transform.Rotation, cam.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void The_view_falls_back_to_the_next_priority_and_ties_go_to_the_latest_raised()
    {
        // A blend time of 0 keeps blending out of this test, which is about the choice of camera.
        var (w, rig, _) = Rig(0f);
        var human = Shot("human", Vector3.Zero, 1);
        var tuto = Shot("tuto", Vector3.One, 0);
        var robot = Shot("robot", Vector3.UnitX, 0);
        Run(w, 0.04f);
        Assert.Same(human, rig.ActiveVirtualCamera);
        // A switch as the game does it: everyone to 0, then one to 1.
        human.Priority = 0;
        tuto.Priority = 1;
        Run(w, 0.04f);
        Assert.Same(tuto, rig.ActiveVirtualCamera);
        // Robot now ties with tuto at 1 and wins as the later one raised. Once it is disabled
        // below, tuto is still at 1 and takes over again.
        robot.Priority = 1;
        Run(w, 0.04f);
        Assert.Same(robot, rig.ActiveVirtualCamera);
        robot.Enabled = false;
        Run(w, 0.04f);
        Assert.Same(tuto, rig.ActiveVirtualCamera);
    }

    [Fact]
    public void A_switch_in_mid_blend_starts_from_the_view_on_screen()
    {
        var (w, rig, cam) = Rig(1f, CameraBlendStyle.Linear);
        var a = Shot("A", Vector3.Zero, 1);
        var b = Shot("B", new Vector3(10, 0, 0), 2);
        Run(w, 0.02f); // both enabled in the first frame: no blend, straight to B
        Assert.Equal(10f, cam.Transform.Position.X, 3);
        a.Priority = 3;
        Run(w, 0.5f);
        // Halfway through the 1 s linear blend from B at X 10 to A at X 0.
        Assert.Equal(5f, cam.Transform.Position.X, 2);
        var c = Shot("C", new Vector3(5, 10, 0), 4);
        Run(w, 0.5f);
        Assert.Same(c, rig.ActiveVirtualCamera);
        Assert.Equal(5f, cam.Transform.Position.Y, 1); // halfway from the mid-blend view at y 0 to C at y 10
        // The blend began from a view between two shots, so there is no single camera to name as
        // its source.
        Assert.Null(rig.BlendingFrom);
    }

    [Fact]
    public void Following_lags_by_the_damping_and_settles_on_the_offset()
    {
        var (w, _, cam) = Rig();
        var worker = new GameObject("worker").Transform;
        var v = Shot("human", Vector3.Zero, 1);
        v.Follow = worker;
        v.followOffset = new Vector3(0, 6, -8);
        v.followDamping = new Vector3(0.5f);
        Run(w, 0.1f);
        // The first placement goes straight to the offset; the damping applies to movement after
        // that.
        Assert.Equal(new Vector3(0, 6, -8), cam.Transform.Position);

        worker.Position = new Vector3(10, 0, 0);
        w.Step(Dt);
        float x = cam.Transform.Position.X;
        // That share is 1 − e^(−0.12), about 0.113, so X is near 1.13 after one frame.
        Assert.InRange(x, 0.5f, 2f); // 1 − e^(−3·0.02/0.5) of the way
        // With the frame above this makes 0.5 s, one damping time: 1 − e^(−3) is 0.95, so X is
        // near 9.5.
        Run(w, 0.48f);
        Assert.InRange(cam.Transform.Position.X, 9.3f, 9.7f); // ~95 % after the damping time
        Run(w, 3f);
        Assert.Equal(10f, cam.Transform.Position.X, 2);
    }

    [Fact]
    public void Target_relative_offsets_swing_round_with_the_target_and_look_at_aims_the_view()
    {
        var (w, _, cam) = Rig();
        var target = new GameObject("target").Transform;
        target.Rotation = Mathx.Euler(0, 90, 0); // facing +X
        var v = Shot("chase", Vector3.Zero, 1);
        v.Follow = target;
        v.LookAt = target;
        // The offset turns with the target's yaw. Facing +X, 5 units behind is X −5, so (0, 2, −5)
        // becomes (−5, 2, 0).
        v.followSpace = FollowSpace.TargetYaw;
        v.followOffset = new Vector3(0, 2, -5);
        v.followDamping = Vector3.Zero;
        Run(w, 0.04f);
        Assert.True(Vector3.Distance(new Vector3(-5, 2, 0), cam.Transform.Position) < 1e-3f);
        var toTarget = Vector3.Normalize(target.Position - cam.Transform.Position);
        // A dot product above 0.9999 means the view is less than about 0.8 degrees off the target.
        Assert.True(Vector3.Dot(toTarget, cam.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void The_rig_runs_after_LateUpdate_so_it_sees_where_targets_ended_the_frame()
    {
        var (w, _, cam) = Rig();
        var worker = new GameObject("worker");
        // The worker moves one unit per frame, so a rig running before LateUpdate would end a
        // whole unit behind. Zero damping below makes the exact comparison possible.
        worker.AddComponent<LateMover>().step = new Vector3(1, 0, 0);
        var v = Shot("human", Vector3.Zero, 1);
        v.Follow = worker.Transform;
        v.followOffset = Vector3.Zero;
        v.followDamping = Vector3.Zero;
        Run(w, 0.1f);
        Assert.Equal(worker.Transform.Position, cam.Transform.Position);
    }

    public static TheoryData<float, bool> Gains() => new() { { 0f, false }, { 1f, true }, { 5f, true }, { 10f, true } };

    [Theory]
    [MemberData(nameof(Gains))]
    public void Noise_shakes_the_view_only_with_a_gain(float gain, bool moves)
    {
        var (w, _, cam) = Rig();
        var v = Shot("human", new Vector3(0, 5, -10), 1);
        Run(w, 0.1f);
        // The resting pose, taken with no gain, is what both the shake and the return to rest are
        // measured against.
        var rest = (cam.Transform.Position, cam.Transform.Rotation);
        v.AmplitudeGain = gain;
        float largest = 0;
        for (int i = 0; i < 50; i++)
        {
            w.Step(Dt);
            largest = MathF.Max(largest, Mathx.Angle(rest.Rotation, cam.Transform.Rotation));
        }
        // The bar rises with the gain: 0.05 degrees at 1 and 0.5 at 10. At 0 it is 0, so any turn
        // at all would fail the case.
        Assert.Equal(moves, largest > 0.05f * gain);
        if (!moves) Assert.Equal(rest, (cam.Transform.Position, cam.Transform.Rotation));
        Assert.Equal(rest.Position, v.Transform.Position); // the shot itself never drifts

        v.AmplitudeGain = 0;
        // One frame without gain has to bring the view back, so no shake may build up in the pose.
        w.Step(Dt);
        Assert.Equal(rest.Position, cam.Transform.Position);
        Assert.True(Mathx.Angle(rest.Rotation, cam.Transform.Rotation) < 1e-3f);
    }

    [Fact]
    public void Camera_matrices_put_what_is_ahead_in_the_middle_of_the_screen()
    {
        var (w, _, cam) = Rig();
        Shot("shot", new Vector3(0, 0, -10), 1);
        Run(w, 0.04f);
        Assert.Same(cam, Camera.Main);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(Screen.Width / 2f, centre.X, 2);
        Assert.Equal(Screen.Height / 2f, centre.Y, 2);
        // Z is the distance ahead of the camera: from Z −10 to the origin is 10.
        Assert.Equal(10f, centre.Z, 3);
        var right = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        // Screen Y grows downwards, so a point higher in the world has a smaller Y.
        Assert.True(right.X > centre.X && right.Y < centre.Y, "right is right and up is up on screen");
        var (origin, direction) = cam.ScreenPointToRay(new Vector2(right.X, right.Y));
        // Follows the ray to the plane Z = 0, where the point was, to show that ScreenPointToRay
        // undoes WorldToScreenPoint.
        var hit = origin + direction * ((0 - origin.Z) / direction.Z);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), hit) < 1e-3f);
        // The camera stands at Z −10, so this point is exactly farClip ahead, where the depth
        // after dividing by W has to be 1.
        var clip = Vector4.Transform(new Vector4(0, 0, cam.farClip - 10f, 1), cam.ViewProjectionMatrix);
        Assert.Equal(1f, clip.Z / clip.W, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1000, 1000)]
    public void A_portrait_window_shows_part_of_the_width_of_a_square_one_a_landscape_one_all_of_it(int width, int height)
    {
        var (w, _, cam) = Rig();
        Shot("shot", new Vector3(0, 0, -10), 1);
        Run(w, 0.04f);
        // The screen size is shared by all cameras and outlives the test, so the finally block
        // puts the default back even when an assertion fails. No step follows: the camera has to
        // use the new size at once.
        Screen.SetSize(width, height);
        try
        {
            // Half the width a square window shows at 10 units, at the camera's angle; 0.83 of it at 9:16.
            float share = width < height ? 0.8255f : 1f;
            // Half the width seen at distance 10 is 10 · tan(angle / 2). At 60 degrees that is
            // 5.77, and the portrait share brings it to about 4.77.
            float halfWidth = share * 10f * MathF.Tan(cam.fieldOfView * Mathx.Deg2Rad / 2f);
            var edge = cam.WorldToScreenPoint(new Vector3(halfWidth, 0, 0));
            Assert.True(edge.X <= width + 0.5f, $"the square view's edge falls off screen at {edge.X}");
            var (origin, direction) = cam.ScreenPointToRay(new Vector2(edge.X, edge.Y));
            var hit = origin + direction * ((0 - origin.Z) / direction.Z);
            Assert.True(Vector3.Distance(new Vector3(halfWidth, 0, 0), hit) < 1e-3f, "rays and projection agree");
            // In portrait the point has to land on the right edge itself; in the other shapes it
            // merely has to be on screen.
            if (width < height) Assert.Equal(width, edge.X, 1);
        }
        finally
        {
            Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        }
    }
}
