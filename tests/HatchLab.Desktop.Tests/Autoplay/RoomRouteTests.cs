using System.Numerics;
using HatchLab.Desktop.Autoplay;
using HatchLab.Engine;

namespace HatchLab.Desktop.Tests.Autoplay;

/// <summary>The play bot's way across a side room: round the walls, off the pads and sockets it is told to keep off.</summary>
public sealed class RoomRouteTests
{
    private const float WorkerRadius = 0.4f;
    private static readonly Bounds Area = new(new Vector3(-5f, 0f, -3f), new Vector3(5f, 2f, 3f));
    // A wall across the room with a gap at its east end, and a pad in the west half of the gap.
    private static readonly Bounds Wall = new(new Vector3(-5f, 0f, -0.2f), new Vector3(3f, 2f, 0.2f));
    private static readonly Bounds Pad = new(new Vector3(3f, 0f, -0.6f), new Vector3(3.6f, 1f, 0.6f));

    public static TheoryData<float, float, float, float> Walks => new()
    {
        // from x, z; to x, z
        { -3f, -2f, -3f, 2f },
        // Standing at the pad's edge, where the margin already begins: out first, then on.
        { 3.5f, -1.05f, 0f, 2f },
        { 4.5f, 2.5f, -4f, -2.5f },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_worker_walks_round_the_wall_through_the_gap_without_touching_the_pad(float fx, float fz, float tx, float tz)
    {
        var world = World.Create();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(-1f, 1f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(8f, 2f, 0.4f);
        world.Step(0.1f);
        var route = new RoomRoute();
        route.KeepOff.Add(Pad);
        var at = new Vector3(fx, 0f, fz);
        var to = new Vector3(tx, 0f, tz);
        float nearestWall = float.MaxValue, nearestPad = float.MaxValue;

        for (int step = 0; step < 600 && Vector3.Distance(at, to) > 0.05f; step++)
        {
            var next = route.Next(at, to, Area);
            Assert.NotNull(next);
            var way = new Vector3(next.Value.X, 0f, next.Value.Z) - at;
            Assert.True(way.Length() > 1e-4f, $"no way on from {at}");
            at += way * MathF.Min(1f, 0.1f / way.Length());
            nearestWall = MathF.Min(nearestWall, Distance(Wall, at));
            nearestPad = MathF.Min(nearestPad, Distance(Pad, at));
        }

        Assert.True(Vector3.Distance(at, to) <= 0.05f, $"stopped at {at}");
        Assert.True(nearestWall >= WorkerRadius, $"came within {nearestWall} of the wall");
        // A walk that starts at the pad's edge may not come nearer than it started.
        Assert.True(nearestPad >= MathF.Min(WorkerRadius, Distance(Pad, new Vector3(fx, 0f, fz))) - 1e-3f, $"came within {nearestPad} of the pad");
    }

    [Fact]
    public void A_destination_outside_the_room_gets_no_way()
    {
        World.Create();
        Assert.Null(new RoomRoute().Next(new Vector3(-3f, 0f, -2f), new Vector3(8f, 0f, 0f), Area));
    }

    private static float Distance(Bounds box, Vector3 p)
    {
        float dx = MathF.Max(0f, MathF.Max(box.Min.X - p.X, p.X - box.Max.X));
        float dz = MathF.Max(0f, MathF.Max(box.Min.Z - p.Z, p.Z - box.Max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
