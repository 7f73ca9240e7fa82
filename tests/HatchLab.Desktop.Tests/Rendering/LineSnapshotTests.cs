/*
 * Checks when LineSnapshot says a tube can be kept: Store records a line, its radius and its bulge
 * radii, and Matches compares a later line with them. A wrong true would leave an old tube on
 * screen; a wrong false would only cost a rebuild.
 */
using System.Numerics;
using HatchLab.Desktop.Rendering;

namespace HatchLab.Desktop.Tests.Rendering;

public class LineSnapshotTests
{
    private static readonly Vector3[] Hose = [new(0, 1, 0), new(0.5f, 0.8f, 0), new(1, 0.2f, 0.3f)];
    private static readonly float[] Bulges = [0.1f, 0.12f, 0.1f];

    /// <summary>
    /// Each row is compared with Hose, radius 0.05 and Bulges. A shift of 0.00005 still matches and
    /// one of 0.01 does not, so the tolerance lies between them.
    /// </summary>
    public static TheoryData<string, Vector3[], float, float[], bool> Cases => new()
    {
        { "the same line", Hose, 0.05f, Bulges, true },
        { "a drift well under a pixel", [Hose[0], Hose[1] + new Vector3(0, 5e-5f, 0), Hose[2]], 0.05f, Bulges, true },
        { "one point moved", [Hose[0], Hose[1] + new Vector3(0, 0.01f, 0), Hose[2]], 0.05f, Bulges, false },
        { "a point fewer", Hose[..2], 0.05f, Bulges[..2], false },
        { "a thicker hose", Hose, 0.06f, Bulges, false },
        { "a bulge travelling", Hose, 0.05f, [0.1f, 0.1f, 0.12f], false },
        { "no bulges any more", Hose, 0.05f, [], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tube_is_rebuilt_only_when_its_line_changed(string because, Vector3[] line, float radius, float[] radii, bool same)
    {
        var snapshot = new LineSnapshot(8);
        snapshot.Store(Hose, 0.05f, Bulges);
        Assert.True(same == snapshot.Matches(line, radius, radii), because);
    }

    [Fact]
    public void Nothing_matches_before_the_first_build()
    {
        var snapshot = new LineSnapshot(8);
        // An empty line of radius 0 looks just like a blank snapshot, so having stored nothing
        // must itself count as no match.
        Assert.False(snapshot.Matches([], 0f, []));
        Assert.False(snapshot.Matches(Hose, 0.05f, Bulges));
    }
}
