/*
 * Checks that a tilted camera is held so the floor it shows stays inside given bounds, and that a
 * wall fades while it hides the worker from the camera. The framing tests call
 * GroundFraming.Confine directly and compare its answer with floor depths worked out here by
 * separate trigonometry; one then drives a whole VirtualCamera through a CameraZone. The fading
 * tests build a small room, place the worker, step the world and read the wall's alpha.
 * World.Create has to come before any GameObject is made, and results appear only after the world
 * is stepped.
 */
using System.Numerics;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Rendering;

namespace HatchLab.Engine.Tests.Cameras;

/// <summary>
/// The expected positions come from GroundDepth, so a change to the shared angle, field of view or
/// height moves the worked numbers of the cases too.
/// </summary>
public class FramingTests
{
    // The worker shot: 47° down, 40° high, a 16:9 window, 8.78 above the floor.
    private static readonly Quaternion Down47 = Mathx.Euler(47, 0, 0);
    private const float Fov = 40f, Aspect = 16f / 9f, Height = 8.78f;

    /// <summary>
    /// Casts the view's lower and upper edge rays onto the floor at y = 0 and returns the z where
    /// each lands. From 8.78 up, the edges point 67° and 27° down, so they land about 3.73 and
    /// 17.23 ahead of the camera, a view about 13.5 deep. Both rays must point downwards, or the
    /// division by -ray.Y gives no usable landing point.
    /// </summary>
    private static (float Near, float Far) GroundDepth(Vector3 camera)
    {
        float tan = MathF.Tan(Fov * Mathx.Deg2Rad / 2f);
        float near = float.MaxValue, far = float.MinValue;
        foreach (float dy in new[] { -tan, tan })
        {
            var ray = Mathx.Forward(Down47) + Mathx.Up(Down47) * dy;
            // The ray drops -ray.Y for each unit of its length parameter, so camera.Y / -ray.Y is
            // the multiple that reaches the floor.
            float z = camera.Z + ray.Z * (camera.Y / -ray.Y);
            near = MathF.Min(near, z);
            far = MathF.Max(far, z);
        }
        return (near, far);
    }

    /// <summary>
    /// With offsets of 3.73 and 17.23, a camera at -8 sees -4.27..9.23 and fits. At -15 the lower
    /// edge would land at -11.27, so the camera stops near -12.13; at 4 the upper edge would land
    /// at 21.23, so it stops near -1.23. Bounds only 4 deep cannot hold the view, and the camera
    /// ends near -5.73 from either start.
    /// </summary>
    public static TheoryData<string, float, float, float> Cases => new()
    {
        // what, wanted camera z, view bounds on z (min, max); x is left free by wide bounds
        { "well inside: not moved", -8f, -8.4f, 16f },
        { "past the south face: stops where the view's lower edge meets it", -15f, -8.4f, 16f },
        { "past the north bound: stops where the upper edge meets it", 4f, -8.4f, 16f },
        { "a view deeper than the bounds: its near edge holds the near bound", -8f, -2f, 2f },
        { "a view deeper than the bounds from further south: the same place", -20f, -2f, 2f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_view_of_the_ground_stays_inside_the_bounds(string what, float wantedZ, float minZ, float maxZ)
    {
        var wanted = new Vector3(3f, Height, wantedZ);
        var at = GroundFraming.Confine(wanted, Down47, Fov, Aspect, 0f, new Vector2(-100, minZ), new Vector2(100, maxZ));
        var (near, far) = GroundDepth(at);
        Assert.Equal(wanted.X, at.X, 4);
        Assert.Equal(wanted.Y, at.Y, 4);
        if (far - near > maxZ - minZ)
        {
            // The ground nearest the camera (the bottom of the screen) is the room's front edge; the spare view is far off.
            Assert.Equal(minZ, near, 3);
            return;
        }
        // The small slack absorbs float error when an edge rests exactly on its bound.
        Assert.True(near >= minZ - 1e-3f && far <= maxZ + 1e-3f, $"{what}: the view spans {near:F2}..{far:F2}");
        var (wantedNear, wantedFar) = GroundDepth(wanted);
        bool inside = wantedNear >= minZ && wantedFar <= maxZ;
        // A camera that fits is left alone; one that does not stops exactly at the bound it crossed.
        if (inside) Assert.Equal(wantedZ, at.Z, 4);
        else Assert.True(MathF.Abs(near - minZ) < 1e-3f || MathF.Abs(far - maxZ) < 1e-3f, what);
    }

    [Fact]
    public void A_view_wider_than_the_bounds_across_is_centred_on_them()
    {
        // Left and right edges are as near the camera: neither side is preferred.
        var at = GroundFraming.Confine(new Vector3(5f, Height, -8f), Down47, Fov, Aspect, 0f, new Vector2(-3f, -100f), new Vector2(1f, 100f));
        Assert.Equal(-1f, at.X, 3);
        Assert.Equal(-8f, at.Z, 4);
    }

    [Fact]
    public void A_view_that_reaches_the_horizon_is_left_alone()
    {
        // Pitched 5° down with 20° of view above the centre, the upper edge points 15° above level
        // and never meets the floor, so there is no far depth to confine.
        var level = Mathx.Euler(5, 0, 0);
        var wanted = new Vector3(0, 2, -50);
        Assert.Equal(wanted, GroundFraming.Confine(wanted, level, Fov, Aspect, 0f, new Vector2(-1, -1), new Vector2(1, 1)));
    }

    [Fact]
    public void A_following_shot_stops_at_its_zone_but_follows_freely_outside_any_zone()
    {
        var w = World.Create();
        // 1280 by 720 gives the same 16:9 shape as Aspect.
        Screen.SetSize(1280, 720);
        var zone = new GameObject("Zone").AddComponent<CameraZone>();
        zone.size = new Vector2(20, 16);
        zone.viewMin = new Vector2(-100, -8.4f);
        zone.viewMax = new Vector2(100, 16);
        var target = new GameObject("Worker");
        var shotObject = new GameObject("Shot");
        shotObject.Transform.Rotation = Down47;
        var shot = shotObject.AddComponent<VirtualCamera>();
        shot.followOffset = new Vector3(0, Height, -8.18f);
        // Without damping the shot reaches its place in a single step, which the exact comparison
        // at the end relies on.
        shot.followDamping = Vector3.Zero;
        shot.fieldOfView = Fov;
        shot.confineToZones = true;
        shot.Follow = target.Transform;

        // The offset would put the camera at z = -15.68, where the lower edge lands near -11.95,
        // well past the bound of -8.4.
        target.Transform.Position = new Vector3(2, 0, -7.5f);
        w.Step(0.02f);
        Assert.True(GroundDepth(shot.Transform.Position).Near >= -8.4f - 1e-3f, "the view stops at the south face");
        Assert.Equal(2f, shot.Transform.Position.X, 4);

        // At x = 40 the worker is outside the 20-wide zone, so the camera takes target plus offset
        // unchanged.
        target.Transform.Position = new Vector3(40, 0, -7.5f);
        w.Step(0.02f);
        Assert.Equal(new Vector3(40, Height, -15.68f), shot.Transform.Position);
    }
}

public class SightFadeTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Sets the camera 8.78 up and south of a wall that spans x ±10.4 and z -8.4 to -8.0, with its
    /// top at y = 1.85. Callers place the worker themselves before running the world.
    /// </summary>
    private static (World w, SightFade wall, Transform worker, Transform camera) Room()
    {
        var w = World.Create();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0, 8.78f, -15.7f);
        var wallObject = new GameObject("Front");
        wallObject.Transform.Position = new Vector3(0, 0.35f, -8.2f);
        wallObject.AddComponent<ShapeModel>().AddPart(HatchLab.Engine.Rendering.ShapeKind.Box, Vector3.Zero, new Vector3(20.8f, 3f, 0.4f), Color.White);
        wallObject.AddComponent<BoxCollider>().size = new Vector3(20.8f, 3f, 0.4f);
        var wall = wallObject.AddComponent<SightFade>();
        var worker = new GameObject("Worker");
        worker.AddComponent<SightTarget>().height = 1.8f;
        return (w, wall, worker.Transform, cameraObject.Transform);
    }

    private static void Run(World w, float seconds)
    {
        // Rounding matters because a float quotient can fall just below a whole number, and a
        // plain cast would then lose a step; 0.1 s must give 5 steps.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) w.Step(Dt);
    }

    [Fact]
    public void A_wall_between_the_camera_and_the_worker_fades_and_comes_back_once_the_worker_walks_away()
    {
        var (w, wall, worker, _) = Room();
        var model = wall.GetComponent<ShapeModel>()!;
        worker.Position = new Vector3(0, 0, -7.6f);
        Run(w, 0.1f);
        // After 0.1 s the alpha must lie strictly between the two ends, which shows a gradual fade
        // rather than a jump.
        Assert.InRange(model.tint.A, wall.fadedAlpha + 0.01f, 0.99f);
        Run(w, 0.3f);
        Assert.Equal(wall.fadedAlpha, model.tint.A, 3);

        worker.Position = new Vector3(0, 0, 2f);
        Run(w, 0.5f);
        Assert.Equal(1f, model.tint.A, 3);
    }

    /// <summary>
    /// A line to the floor at z = -7.7 crosses the wall's middle about 0.55 up, under the top. To z
    /// = 0 it crosses about 4.6 up, over it. At z = -10 it ends before the wall, and at x = 12 it
    /// runs beyond the end at 10.4.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Lines => new()
    {
        { "just behind the wall", new Vector3(4, 0, -7.7f), true },
        { "far into the room: the line clears the wall's top", new Vector3(0, 0, 0), false },
        { "in front of the wall, on the camera's side", new Vector3(0, 0, -10f), false },
        { "past the wall's end", new Vector3(12, 0, -7.7f), false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Only_a_wall_that_cuts_the_sight_line_fades(string where, Vector3 at, bool fades)
    {
        var (w, wall, worker, camera) = Room();
        // The camera shares the worker's x, so the sight line runs straight along z and x alone
        // decides whether it misses the wall's end.
        camera.Position = new Vector3(at.X, 8.78f, -15.7f);
        worker.Position = at;
        Run(w, 0.5f);
        // The comparison with 1 binds tighter than ==, so this reads as fades == (wall.Alpha < 1).
        Assert.True(fades == wall.Alpha < 1f, where);
    }
}
