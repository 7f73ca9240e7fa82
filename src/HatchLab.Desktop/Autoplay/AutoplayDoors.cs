using System.Numerics;
using HatchLab.Assembly;
using HatchLab.Engine;
using static HatchLab.Engine.Mathematics.Mathx;

namespace HatchLab.Desktop.Autoplay;

/// <summary>
/// Walks the play bot through the side rooms' doorways instead of into their walls. Each side room's entrance zone
/// stands just outside its doorway, on the laboratory side; the room lies beyond it, on the same side of the
/// divider. A walk between the laboratory and a room, or between the rooms, goes through the doorways on the way.
/// </summary>
internal sealed class AutoplayDoors
{
    /// <summary>From the entrance zone to a point just inside the room.</summary>
    private const float InsideDepth = 2.2f;
    private const float Reached = 0.4f;
    private const float DoorwayHalfWidth = 1f;

    private readonly List<LaboratoryRoom> _rooms = new(2);

    /// <summary>The next point to walk to on the way from <paramref name="here"/> to <paramref name="target"/>.</summary>
    public Vector3 Via(Vector3 here, Vector3 target)
    {
        if (_rooms.Count == 0)
            World.Current.GetComponentsInScene(_rooms, includeInactive: true);
        // The room the worker is in is left first: from one side room to the other the way goes out, then in.
        for (int pass = 0; pass < 2; pass++)
        {
            bool leaving = pass == 0;
            foreach (var room in _rooms)
            {
                if (!room.IsPresent()) continue;
                var outside = room.Transform.Position;
                var inside = outside + new Vector3(-InsideDepth, 0f, 0f);
                bool hereIn = InRoom(here, outside), targetIn = InRoom(target, outside);
                if (hereIn == targetIn || hereIn != leaving) continue;
                // Leaving: to the doorway's inner side, then out; entering: to its outer side, then in.
                var (first, second) = hereIn ? (inside, outside) : (outside, inside);
                return Flat(first - here).Length() > Reached && !Beyond(here, first, second) ? first : second;
            }
        }
        return target;
    }

    private static bool InRoom(Vector3 p, Vector3 entrance) => p.X < entrance.X - 1f && MathF.Sign(p.Z) == MathF.Sign(entrance.Z);

    /// <summary>
    /// Already past <paramref name="first"/> on the way to <paramref name="second"/>, within the doorway's width: a
    /// worker beside the doorway (in front of the wall next to it) still goes to <paramref name="first"/>.
    /// </summary>
    private static bool Beyond(Vector3 here, Vector3 first, Vector3 second)
    {
        var way = Flat(second - first);
        var from = Flat(here - first);
        if (Vector3.Dot(from, way) <= 0f) return false;
        var along = Vector3.Normalize(way);
        return (from - along * Vector3.Dot(from, along)).Length() < DoorwayHalfWidth;
    }

}
