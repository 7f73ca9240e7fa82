using HatchLab.Engine;
using HatchLab.Players;

namespace HatchLab.Core;

/// <summary>
/// The game's behaviours in the order each step of the frame calls them: the stick is read first, then the worker
/// moves and poses, then the camera shots are chosen, then everything else in the order it was enabled.
/// </summary>
public static class GameUpdateOrder
{
    public static readonly Type[] Types =
    [
        typeof(JoystickSetter),
        typeof(Player),
        typeof(CharacterControl),
        typeof(WorkerPose),
        typeof(Cam),
    ];

    public static void Declare() => UpdateOrder.Declare(Types);
}
