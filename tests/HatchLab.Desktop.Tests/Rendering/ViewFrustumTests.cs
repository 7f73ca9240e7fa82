using System.Numerics;
using HatchLab.Desktop.Rendering;
using Raylib_cs;

namespace HatchLab.Desktop.Tests.Rendering;

public class ViewFrustumTests
{
    // Looking down -Z from 10 units up the Z axis, 45° high, a 16:9 view.
    private static readonly Camera3D Perspective = new(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
    private static readonly Camera3D Orthographic = Perspective with { FovY = 8f, Projection = CameraProjection.Orthographic };

    public static TheoryData<string, bool, Vector3, float, bool> Cases => new()
    {
        { "in the middle of the view", true, Vector3.Zero, 0.5f, true },
        { "behind the camera", true, new Vector3(0, 0, 12), 0.5f, false },
        { "behind the camera but large enough to reach in front", true, new Vector3(0, 0, 11), 2f, true },
        // At 10 units the view is 8.3 high and 14.7 wide.
        { "just past the right edge", true, new Vector3(8f, 0, 0), 0.5f, false },
        { "straddling the right edge", true, new Vector3(7.6f, 0, 0), 0.5f, true },
        { "inside the width but above the top", true, new Vector3(0, 4.8f, 0), 0.5f, false },
        { "orthographic: inside the 8-high box", false, new Vector3(0, 3.5f, 0), 0.1f, true },
        { "orthographic: above it", false, new Vector3(0, 4.3f, 0), 0.1f, false },
        { "orthographic: far along the view, still inside", false, new Vector3(0, 0, -500), 0.1f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_parts_wholly_outside_the_view_are_left_out(string because, bool perspective, Vector3 centre, float radius, bool seen)
    {
        var frustum = ViewFrustum.Of(perspective ? Perspective : Orthographic, 16f / 9f);
        Assert.True(seen == frustum.MaySee(centre, radius), because);
    }
}
