/*
 * Checks which placed boxes the frustum keeps, for one perspective camera and its orthographic
 * twin. Each row of Cases gives a placement matrix, half extents and the expected answer, and the
 * theory builds a frustum for a 16:9 view from the chosen camera and compares. Rows stand on both
 * sides of the view's edges, so a test that is too strict fails as surely as one that is too
 * generous.
 */
using System.Numerics;
using HatchLab.Desktop.Rendering;
using Raylib_cs;

namespace HatchLab.Desktop.Tests.Rendering;

public class ViewFrustumTests
{
    // Looking down -Z from 10 units up the Z axis, 45° high, a 16:9 view.
    private static readonly Camera3D Perspective = new(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
    /// <summary>
    /// Copies the camera above, so it has to be declared after it: static fields are set in the
    /// order they are written. Here FovY is a height in world units, so 8 spans y from -4 to 4.
    /// </summary>
    private static readonly Camera3D Orthographic = Perspective with { FovY = 8f, Projection = CameraProjection.Orthographic };

    /// <summary>
    /// Scale comes first, so the cube's centre lands exactly at the given point; the other way
    /// round, side 0.2 at height 3.5 would end at 0.7.
    /// </summary>
    private static Matrix4x4 Cube(float side, Vector3 at) => Matrix4x4.CreateScale(side) * Matrix4x4.CreateTranslation(at);
    private static readonly Vector3 Unit = ShapeKinds.HalfExtents(HatchLab.Engine.Rendering.ShapeKind.Box);
    private static readonly Vector3 Capsule = ShapeKinds.HalfExtents(HatchLab.Engine.Rendering.ShapeKind.Capsule);

    /// <summary>
    /// The turned cube shows why orientation counts: side 2 at height 5.2 has its lower face at
    /// 4.2, above the top at 4, but turned by 45° its half diagonal of 1.41 brings a corner down to
    /// 3.79.
    /// </summary>
    public static TheoryData<string, bool, Matrix4x4, Vector3, bool> Cases => new()
    {
        { "in the middle of the view", true, Cube(1, Vector3.Zero), Unit, true },
        { "behind the camera", true, Cube(1, new Vector3(0, 0, 12)), Unit, false },
        { "behind the camera but large enough to reach in front", true, Cube(4, new Vector3(0, 0, 11)), Unit, true },
        // At 10 units the view is 8.3 high and 14.7 wide; the far side of a cube there sees a little more.
        { "just past the right edge", true, Cube(1, new Vector3(8.5f, 0, 0)), Unit, false },
        { "straddling the right edge", true, Cube(1, new Vector3(7.6f, 0, 0)), Unit, true },
        { "inside the width but above the top", true, Cube(1, new Vector3(0, 5.2f, 0)), Unit, false },
        // A sphere around this bar would reach into the view; the bar itself, lying along the view, does not.
        { "a thin bar just past the right edge, along the view", true,
            Matrix4x4.CreateScale(0.2f, 0.2f, 2f) * Matrix4x4.CreateTranslation(8.5f, 0, 0), Unit, false },
        { "orthographic: inside the 8-high box", false, Cube(0.2f, new Vector3(0, 3.5f, 0)), Unit, true },
        { "orthographic: above it", false, Cube(0.2f, new Vector3(0, 4.3f, 0)), Unit, false },
        { "orthographic: far along the view, still inside", false, Cube(0.2f, new Vector3(0, 0, -500)), Unit, true },
        { "orthographic: a cube just above the top", false, Cube(2, new Vector3(0, 5.2f, 0)), Unit, false },
        { "orthographic: the same cube turned, a corner reaching in", false,
            Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 5.2f, 0), Unit, true },
        { "orthographic: a capsule above the top, its tip reaching in", false, Cube(1, new Vector3(0, 4.8f, 0)), Capsule, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_parts_wholly_outside_the_view_are_left_out(string because, bool perspective, Matrix4x4 placed, Vector3 halfExtents, bool seen)
    {
        var frustum = ViewFrustum.Of(perspective ? Perspective : Orthographic, 16f / 9f);
        Assert.True(seen == frustum.MaySee(placed, halfExtents), because);
    }
}
