/*
 * Checks the change from the game's space, where forward is +Z, to raylib's, in two ways. Points
 * are projected through a converted camera to see where they land on a 1280x720 screen, and a
 * converted matrix is compared with converting its results.
 */
using System.Numerics;
using HatchLab.Desktop.Rendering;
using Raylib_cs;

namespace HatchLab.Desktop.Tests.Rendering;

public class HandednessTests
{
    // A camera behind the origin looking along the game's forward (+Z), as the game's own cameras do.
    private static readonly ViewCamera Behind = new(new Vector3(0, 2, -10), new Vector3(0, 2, 0), Vector3.UnitY, 50f);

    /// <summary>
    /// The point and the camera must both be converted; converting just one would show the world
    /// mirrored or out of view.
    /// </summary>
    private static Vector2 OnScreen(Vector3 worldPoint) =>
        Raylib.GetWorldToScreenEx(Handedness.ToRaylib(worldPoint), Behind.ToRaylib(), 1280, 720);

    [Fact]
    public void Right_stays_right_up_stays_up_and_forward_goes_away()
    {
        // This is the camera's target, so it must land in the middle, at 640, 360.
        var centre = OnScreen(new Vector3(0, 2, 0));
        Assert.Equal(640f, centre.X, 1);
        Assert.Equal(360f, centre.Y, 1);
        Assert.True(OnScreen(new Vector3(3, 2, 0)).X > 700f, "a point at +X must be drawn on the right");
        Assert.True(OnScreen(new Vector3(0, 4, 0)).Y < 300f, "a point at +Y must be drawn above the centre");
        // Farther along +Z, the same sideways offset looks smaller.
        Assert.True(OnScreen(new Vector3(3, 2, 10)).X - 640f < OnScreen(new Vector3(3, 2, 0)).X - 640f);
    }

    [Fact]
    public void Mirrored_matrices_move_mirrored_points_like_the_originals_and_keep_handedness()
    {
        // Uneven scale, turns about three axes and a shift fill the matrix, so a wrong sign in a
        // cell shows up.
        var m = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(3, -1, 4);
        var mirrored = Handedness.ToRaylib(m);
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(-2, 5, 7) })
        {
            // Moving then mirroring must equal mirroring then moving by the converted matrix.
            var expected = Handedness.ToRaylib(Vector3.Transform(p, m));
            var actual = Vector3.Transform(Handedness.ToRaylib(p), mirrored);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{p}: {expected} vs {actual}");
        }
        // Mirroring on both sides flips the sign twice, so the determinant stays 1.5 (1.5 × 0.5 ×
        // 2) and triangles keep their winding.
        Assert.Equal(m.GetDeterminant(), mirrored.GetDeterminant(), 3);
    }
}
