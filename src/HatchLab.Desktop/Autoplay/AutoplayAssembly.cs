using System.Numerics;
using HatchLab.Assembly;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Lab;
using HatchLab.Players;

namespace HatchLab.Desktop.Autoplay;

/// <summary>
/// The play bot's errands in the two side rooms, once the tutorial is over and the worker can pay for them: it buys
/// the robot laboratory, the builder and the room's Force pump, plugs that pump's hose into the leg, body, arm and head
/// sockets in turn, steps on the floor button and presses Build; then it buys the titan laboratory and its Force pump
/// and feeds the titan's socket four times. Like the rest of the bot it reads the world only to pick where to walk.
/// </summary>
internal sealed class AutoplayAssembly
{
    /// <summary>A waypoint counts as reached this close.</summary>
    private const float WaypointDistance = 0.45f;
    /// <summary>Sockets are approached from this far in front, so the hose meets no other socket on the way.</summary>
    private const float SocketApproach = 1.1f;

    private static readonly int[] PartSockets = [RobotBuilder.LEG, RobotBuilder.BODY, RobotBuilder.ARM, RobotBuilder.HEAD];

    private readonly List<LaboratoryRobot> _robotRooms = new(1);
    private readonly List<LaboratoryTitan> _titanRooms = new(1);
    private readonly List<Pump> _pumps = new(16);
    private readonly List<Vector3> _route = new(4);
    private int _robotPart;
    private bool _robotDone, _titanDone, _pressed;
    private int _titanSteps;
    private IncubatorConnector? _pluggedSocket;

    /// <summary>Whether the bot should press the screen's main button this frame.</summary>
    public bool WantsSubmit { get; private set; }

    /// <summary>Where to walk for the side rooms, or null to leave the worker to the laboratory's errands.</summary>
    public Vector3? Target(Game game, Character worker)
    {
        WantsSubmit = false;
        if (!(QvBehaviour.DATAMANAGER?.IsTutorialFinished() ?? false)) return null;
        var here = worker.Transform.Position;
        if (!_robotDone && RobotTarget(game, worker, here) is { } robot) return robot;
        if (!_titanDone && TitanTarget(game, worker, here) is { } titan) return titan;
        return null;
    }

    private Vector3? RobotTarget(Game game, Character worker, Vector3 here)
    {
        var room = Find(_robotRooms);
        var builder = game.currentMapManager?.robotBuilder;
        if (room is null || !builder.IsPresent()) return null;
        var pump = RoomPump(builder.Transform.Position);
        int price = Price(room) + (builder.buyCanvas.IsPresent() && builder.buyCanvas.GameObject.ActiveInHierarchy ? (int)MathF.Ceiling(builder.cost) : 0)
            + (pump is not null && Locked(pump) ? pump.cost : 0);
        bool started = !Locked(room);
        if (!started && (worker.pumpTool.IsPresent() || worker.money < price)) return null;
        if (Locked(room)) return ZoneCentre(room);
        if (builder.buyCanvas.IsPresent() && builder.buyCanvas.GameObject.ActiveInHierarchy) return ZoneCentre(builder);
        if (pump is null) return null;
        if (Locked(pump)) return pump.Transform.Position;
        if (_robotPart < PartSockets.Length)
        {
            var socket = Socket(builder.incubator, PartSockets[_robotPart]);
            if (socket is null) return null;
            return FeedSocket(worker, pump, socket, here, ref _robotPart);
        }
        return PressBuild(game, builder, here);
    }

    private Vector3? PressBuild(Game game, RobotBuilder builder, Vector3 here)
    {
        if (builder.robotsBuilt > 0)
        {
            _robotDone = true;
            return null;
        }
        var button = builder.robotButton;
        if (!button.IsPresent()) return null;
        var menu = game.menuGame;
        bool panelIn = menu.uIRobotBuildButton.IsPresent() && menu.uIRobotBuildButton.ActiveInHierarchy
            && menu.uIRobotStatsPanel.IsPresent() && MathF.Abs(menu.uIRobotStatsPanel.anchoredPosition.X - UI.MenuGame.ROBOT_PANEL_IN_X) < 1f;
        if (panelIn && !_pressed)
        {
            WantsSubmit = true;
            _pressed = true;
        }
        // Stay on the button until the robot is made; a second visit presses again if the first press was missed.
        if (!panelIn) _pressed = false;
        return button.Transform.Position;
    }

    private Vector3? TitanTarget(Game game, Character worker, Vector3 here)
    {
        var room = game.currentMapManager?.laboratoryTitan;
        if (!room.IsPresent() || !room.titanBuilder.IsPresent()) return null;
        var builder = room.titanBuilder.GetComponent<TitanBuilder>();
        var pump = RoomPump(room.titanBuilder.Transform.Position);
        int price = Price(room) + (pump is not null && Locked(pump) ? pump.cost : 0);
        if (Locked(room) && (worker.pumpTool.IsPresent() || worker.money < price)) return null;
        if (Locked(room)) return ZoneCentre(room);
        if (pump is null || builder is null || !builder.connector.IsPresent()) return null;
        if (Locked(pump)) return pump.Transform.Position;
        if (_titanSteps >= TitanBuilder.LAST_STEP)
        {
            _titanDone = true;
            return null;
        }
        // One part at a time: the builder ignores a pump plugged while a part rises.
        if (builder._isBuilding && !worker.pumpTool.IsPresent()) return here;
        return FeedSocket(worker, pump, builder.connector, here, ref _titanSteps);
    }

    /// <summary>Takes the pump's hose and walks it into <paramref name="socket"/>; counts the socket done once it has let go.</summary>
    private Vector3? FeedSocket(Character worker, Pump pump, IncubatorConnector socket, Vector3 here, ref int done)
    {
        if (ReferenceEquals(_pluggedSocket, socket))
        {
            if (socket.pump.IsPresent()) return here;
            _pluggedSocket = null;
            _route.Clear();
            done++;
            return here;
        }
        if (socket.pump.IsPresent() && ReferenceEquals(socket.pump, pump))
        {
            _pluggedSocket = socket;
            _route.Clear();
            return here;
        }
        var tool = pump.pumpTool;
        if (!tool.IsPresent()) return null;
        if (ReferenceEquals(worker.pumpTool, tool))
        {
            var at = socket.Transform.Position;
            var front = at + SocketFacing(socket) * SocketApproach;
            return Route(here, front, at);
        }
        _route.Clear();
        return tool.Transform.Position;
    }

    /// <summary>Sockets are reached along the axis that points away from their machine, from outside.</summary>
    private static Vector3 SocketFacing(IncubatorConnector socket)
    {
        var machine = socket.incubator.IsPresent() ? socket.incubator.Transform.Position : socket.Transform.Position;
        var away = socket.Transform.Position - machine;
        if (MathF.Abs(away.X) > MathF.Abs(away.Z)) return new Vector3(MathF.Sign(away.X), 0f, 0f);
        return new Vector3(0f, 0f, away.Z < 0f ? -1f : 1f);
    }

    private Vector3 Route(Vector3 here, Vector3 approach, Vector3 socket)
    {
        if (_route.Count == 0)
        {
            _route.Add(approach);
            _route.Add(socket);
        }
        while (_route.Count > 1 && Flat(_route[0] - here).Length() < WaypointDistance) _route.RemoveAt(0);
        return _route[0];
    }

    /// <summary>The room's Force pump: the Force pump nearest to its machine.</summary>
    private Pump? RoomPump(Vector3 machine)
    {
        if (_pumps.Count == 0)
            foreach (var root in World.Current.Roots) root.GetComponentsInChildren(_pumps, includeInactive: true);
        Pump? best = null;
        float bestDistance = float.MaxValue;
        foreach (var pump in _pumps)
        {
            if (!pump.IsPresent() || pump.facultyType != FacultyType.Force) continue;
            float d = Vector3.DistanceSquared(pump.Transform.Position, machine);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = pump;
            }
        }
        return best;
    }

    private static IncubatorConnector? Socket(Incubator? incubator, int index) =>
        incubator is not null && index < incubator.incubatorConnectors.Length ? incubator.incubatorConnectors[index] : null;

    private static T? Find<T>(List<T> cache) where T : Component
    {
        if (cache.Count == 0)
            foreach (var root in World.Current.Roots) root.GetComponentsInChildren(cache, includeInactive: true);
        return cache.Count > 0 && cache[0].IsPresent() ? cache[0] : null;
    }

    private static int Price(BuyZone zone) => Locked(zone) ? zone.cost : 0;

    /// <summary>A locked machine shows its price sign.</summary>
    private static bool Locked(BuyZone zone) => zone.buyCanvas.IsPresent() && zone.buyCanvas.GameObject.ActiveInHierarchy;

    private static Vector3 ZoneCentre(Component zone) =>
        zone.GetComponent<BoxCollider>() is { isTrigger: true } box ? zone.Transform.TransformPoint(box.center) : zone.Transform.Position;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
