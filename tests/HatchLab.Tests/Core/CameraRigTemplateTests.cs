/*
 * Runs the worker diagonally for three seconds under the camera rig, both loaded from content
 * templates, and projects the worker onto the screen after each frame. The joystick drives the
 * worker, the rig follows it through the worker shot, and the bounds on the projected point show
 * whether the camera keeps up.
 */
using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Input;
using HatchLab.Players;
using HatchLab.Tests.Services;

namespace HatchLab.Tests.Core;

/// <summary>The shipped camera rig with the shipped worker, as the first scene places them.</summary>
public class CameraRigTemplateTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_worker_shot_keeps_the_running_worker_near_the_middle_of_the_screen_looking_down()
    {
        using var h = new ServicesHarness();
        // Fixes the pixel bounds below: 384 to 896 across and 180 to 540 up.
        Screen.SetSize(1280, 720);
        var floor = new GameObject("Floor");
        // The box is one unit thick, so its top lies at y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);
        var worker = EngineObject.Instantiate(h.Library.LoadTemplate("Templates/Worker")!).GetComponent<CharacterControl>()!;
        var rig = EngineObject.Instantiate(h.Library.LoadTemplate("Prefabs/CameraRig")!).GetComponent<Cam>()!;
        var stick = new GameObject("Joystick");
        // Inactive until both components are on it, so that they start together.
        stick.SetActive(false);
        var joystick = stick.AddComponent<Joystick>();
        stick.AddComponent<JoystickSetter>();
        stick.SetActive(true);
        h.World.Step(Frame);

        var camera = rig.qvCamera!;
        Assert.Same(rig.humanCam, camera.GetComponent<CameraRig>()!.ActiveVirtualCamera);
        Assert.Same(worker.Transform, rig.humanCam!.Follow);

        // Diagonal run: right and up on the stick is +x and +z on the floor, since the rig is not turned.
        joystick.SetAxisInput(AxisSource.Keyboard, Vector2.Normalize(new Vector2(1, 1)));
        for (int i = 0; i < 180; i++)
        {
            h.World.Step(Frame);
            // Aims one unit above the worker's position.
            var onScreen = camera.WorldToScreenPoint(worker.Transform.Position + new Vector3(0, 1, 0));
            Assert.InRange(onScreen.X, 1280 * 0.3f, 1280 * 0.7f);
            Assert.InRange(onScreen.Y, 720 * 0.25f, 720 * 0.75f);
        }
        var p = worker.Transform.Position;
        Assert.True(p.X > 5f && MathF.Abs(p.X - p.Z) < 0.5f, $"worker at {p}");
        // A forward Y of -0.7 to -0.8 means looking down by about 44 to 53 degrees.
        Assert.InRange(camera.Transform.Forward.Y, -0.8f, -0.7f);
    }
}
