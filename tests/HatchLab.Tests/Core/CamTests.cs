/*
 * Checks how Cam switches between five virtual cameras and shakes the view. Make builds a small
 * world with a worker, a real camera driven by a CameraRig and the five shots wired into Cam, and
 * Run advances it in steps of 0.02 s. Tests read the result from the shots' priorities and gains,
 * Cam's currentCam and the rig's active camera. Static state is cleared at the start of Make, so
 * Make must come before anything else in a test.
 */
using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Cameras;
using HatchLab.Players;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Tests.Core;

public class CamTests
{
    /// <summary>
    /// The names are views on Shots by index. Their order must match the assignment to Cam in Make,
    /// since the priority checks go by index too.
    /// </summary>
    private sealed class Rig
    {
        public required World World;
        public required Cam Cam;
        public required Transform Worker;
        public required Camera Camera;
        public required VirtualCamera[] Shots;
        public VirtualCamera Human => Shots[0];
        public VirtualCamera Tuto => Shots[1];
        public VirtualCamera Robot => Shots[2];
        public VirtualCamera Robot2 => Shots[3];
        public VirtualCamera Computeur => Shots[4];
    }

    private static Rig Make()
    {
        // The registry and the manager instance are static and would otherwise carry objects of an
        // earlier test into this one.
        QvBehaviour.ClearRegistry();
        QvManager.instance = null;
        var world = World.Create();
        var worker = new GameObject("Worker");
        // Stays inactive until characterControl is set, so that start-up code does not meet a
        // half-wired player.
        worker.SetActive(false);
        var control = worker.AddComponent<CharacterControl>();
        var player = worker.AddComponent<Player>();
        player.characterControl = control;
        worker.SetActive(true);

        var root = new GameObject("CameraRig");
        // The whole rig is inactive for the same reason: Cam needs its camera and shots before it
        // starts.
        root.SetActive(false);
        var cameraObject = new GameObject("MainCamera");
        cameraObject.Transform.SetParent(root.Transform, false);
        cameraObject.Transform.LocalPosition = new Vector3(0, 10, -8);
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraRig>();
        var shots = new VirtualCamera[5];
        for (int i = 0; i < shots.Length; i++)
        {
            var shot = new GameObject("Shot" + i);
            shot.Transform.SetParent(root.Transform, false);
            shots[i] = shot.AddComponent<VirtualCamera>();
        }
        var cam = root.AddComponent<Cam>();
        cam.qvCamera = camera;
        (cam.humanCam, cam.tutoCam, cam.RobotBuildCam, cam.RobotBuildStep2Cam, cam.computeurCam) = (shots[0], shots[1], shots[2], shots[3], shots[4]);
        root.SetActive(true);
        // One step lets the start-up code run, so tests begin with the worker shot already chosen.
        world.Step(0.02f);
        return new Rig { World = world, Cam = cam, Worker = worker.Transform, Camera = camera, Shots = shots };
    }

    private static int[] Priorities(Rig r) => r.Shots.Select(s => s.Priority).ToArray();

    private static void Run(Rig r, float seconds)
    {
        // The small margin absorbs rounding in the summed time. Without it, 0.2 s could take an
        // eleventh step if ten additions of 0.02 came out just under 0.2.
        for (float t = 0; t < seconds - 1e-4f; t += 0.02f) r.World.Step(0.02f);
    }

    [Fact]
    public void On_start_the_worker_shot_drives_the_view_and_the_robot_shots_stand_at_their_places()
    {
        var r = Make();
        Assert.Equal([1, 0, 0, 0, 0], Priorities(r));
        Assert.Same(r.Human, r.Cam.currentCam);
        Assert.Same(r.Worker, r.Human.Follow);
        Assert.Equal(new Vector3(7.16f, 14.6f, 21.23f), r.Robot.Transform.Position);
        Assert.Equal(new Vector3(6.69f, 2.06f, 12.47f), r.Robot2.Transform.Position);
        Assert.Same(r.Human, r.Camera.GetComponent<CameraRig>()!.ActiveVirtualCamera);
    }

    [Fact]
    public void Every_switch_leaves_exactly_one_shot_on_and_current()
    {
        var r = Make();
        var target = new GameObject("Pump").Transform;
        var switches = new (Action Switch, int Index)[]
        {
            (() => r.Cam.SwitchToTutoCam(target), 1),
            (() => r.Cam.SwitchToRobotBuildCam(), 2),
            (() => r.Cam.SwitchToRobotBuildStep2Cam(), 3),
            (() => r.Cam.SwitchToComputeur(), 4),
            (() => r.Cam.SwitchToHuman(), 0),
        };
        // The worker shot comes last, so the way back to it is checked as well.
        foreach (var (change, index) in switches)
        {
            change();
            var expected = new int[5];
            expected[index] = 1;
            Assert.Equal(expected, Priorities(r));
            Assert.Same(r.Shots[index], r.Cam.currentCam);
            // Priorities and currentCam change within the call, but the rig picks its active
            // camera when the world steps.
            r.World.Step(0.02f);
            Assert.Same(r.Shots[index], r.Camera.GetComponent<CameraRig>()!.ActiveVirtualCamera);
        }
        Assert.Same(target, r.Tuto.Follow);
        Assert.Same(r.Worker, r.Human.Follow);
    }

    [Fact]
    public void A_light_shake_lasts_its_duration_in_game_time()
    {
        var r = Make();
        // The time scale is static, so the finally block must put it back even when an assertion
        // fails.
        Time.TimeScale = 0.5f;
        try
        {
            r.Cam.CamShakeLight(0.5f);
            Assert.Equal(5f, r.Human.AmplitudeGain);
            // At half speed 0.5 s of game time takes a second of frames.
            Run(r, 0.9f);
            Assert.Equal(5f, r.Human.AmplitudeGain);
            // Now 1.1 s of frames have passed, 0.55 s of game time, which is past the 0.5 s
            // duration.
            Run(r, 0.2f);
            Assert.Equal(0f, r.Human.AmplitudeGain);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    public void The_mini_and_heavy_shakes_set_their_gains(float gain)
    {
        // The gain also picks the call: 1 stands for the mini shake, 10 for the heavy one.
        var r = Make();
        if (gain == 1f) r.Cam.CamShakeMini(1f);
        else r.Cam.CamShakeHeavy(1f);
        Assert.Equal(gain, r.Human.AmplitudeGain);
    }

    [Fact]
    public void A_switch_during_a_shake_ends_it_at_once_and_the_late_stop_calms_only_the_new_shot()
    {
        var r = Make();
        r.Cam.CamShakeLight(0.5f);
        Run(r, 0.2f);
        r.Cam.SwitchToRobotBuildCam();
        Assert.Equal(0f, r.Human.AmplitudeGain);

        // The new shot starts its own shake; the first shake's pending stop still ends it when it comes due.
        r.Cam.CamShakeHeavy(2f);
        // This reaches 0.56 s, past the first shake's stop at 0.5 s but far from the heavy shake's
        // own end at 2.2 s, so a gain of zero can only come from the first stop.
        Run(r, 0.36f);
        Assert.Equal(0f, r.Robot.AmplitudeGain);
    }

    [Fact]
    public void The_tweened_shake_moves_the_real_camera_and_puts_it_back_at_rest()
    {
        var r = Make();
        // No rig driving it, so only the shake moves the camera; it rests where it stood when the scene began.
        r.Camera.GetComponent<CameraRig>()!.Enabled = false;
        var rest = new Vector3(0, 10, -8);
        r.Cam.CamShake(0.3f, 1f);
        r.World.Step(0.02f);
        r.World.Step(0.02f);
        Assert.NotEqual(rest, r.Camera.Transform.LocalPosition);
        // Together with the two steps above this makes 0.44 s, past the shake's 0.3 s.
        Run(r, 0.4f);
        Assert.Equal(rest, r.Camera.Transform.LocalPosition);
    }

    [Fact]
    public void A_turning_object_turns_about_its_own_axes_by_its_speed_per_second()
    {
        var r = Make();
        var spinner = new GameObject("Spinner").AddComponent<CameraRotation>();
        Run(r, 1f);
        // The speed is left at its default, which turns the object 5 degrees about Y in one
        // second.
        Assert.Equal(5f, spinner.Transform.EulerAngles.Y, 2);
    }
}
