/*
 * Sets up a scene Camera, turns it into a ViewCamera and checks the raylib camera that comes out:
 * position, direction, lens and projection. It covers a perspective lens, an orthographic one and
 * no camera at all.
 */
using System.Numerics;
using HatchLab.Desktop.Rendering;
using HatchLab.Engine;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Mathematics;
using Raylib_cs;

namespace HatchLab.Desktop.Tests.Rendering;

public class ViewCameraTests
{
    [Fact]
    public void The_scene_camera_is_seen_from_its_transform_and_lens()
    {
        World.Create();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(2, 10, -8);
        camera.Transform.Rotation = Mathx.Euler(45, 0, 0);
        camera.fieldOfView = 38;

        var view = ViewCamera.Of(camera);
        var rl = view.ToRaylib();
        // Z changes sign on the way to raylib, from -8 to 8.
        Assert.Equal(new Vector3(2, 10, 8), rl.Position);
        // Pitched down 45° while looking along +Z: the target is ahead (mirrored to −Z) and below.
        var look = Vector3.Normalize(rl.Target - rl.Position);
        Assert.Equal(0f, look.X, 4);
        // At 45° both parts are about -0.707, so -0.7 leaves a little room for rounding.
        Assert.True(look.Y < -0.7f && look.Z < -0.7f, $"{look}");
        Assert.Equal((38f, CameraProjection.Perspective), (rl.FovY, rl.Projection));

        camera.orthographic = true;
        camera.orthographicSize = 6;
        // orthographicSize is half the view's height while raylib's FovY takes the whole, so 6
        // becomes 12.
        Assert.Equal((12f, CameraProjection.Orthographic), (ViewCamera.Of(camera).ToRaylib().FovY, ViewCamera.Of(camera).ToRaylib().Projection));
        Assert.Equal(ViewCamera.Default, ViewCamera.Of(null));
    }
}
