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
    private const float WaypointDistance = 0.3f;
    /// <summary>Sockets are approached from this far in front, so the hose meets no other socket on the way.</summary>
    private const float SocketApproach = 1.1f;
    /// <summary>How far left of the robot builder the hose lane starts, clear of the leg socket.</summary>
    private const float RobotLaneSide = 3.6f;
    /// <summary>How far in front of a pump the worker waits for its hose.</summary>
    private const float HoseHomeStep = 0.9f;
    /// <summary>How long the bot reads the stats halfway through a robot.</summary>
    private const float PeekSeconds = 2f;

    private static readonly int[] PartSockets = [RobotBuilder.LEG, RobotBuilder.BODY, RobotBuilder.ARM, RobotBuilder.HEAD];

    private readonly List<LaboratoryRobot> _robotRooms = new(1);
    private readonly List<LaboratoryTitan> _titanRooms = new(1);
    private readonly List<Pump> _pumps = new(16);
    private readonly List<Vector3> _route = new(4);
    private int _robotPart;
    private bool _robotDone, _titanDone, _pressed, _peeked;
    private float _peekUntil = -1f;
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
        // While the second part builds, a look at the stats on the floor button, as a player checks what the new parts bring.
        if (_robotPart == 1 && _pluggedSocket is not null && !_peeked && !worker.pumpTool.IsPresent()) return Peek(game, builder);
        if (_robotPart < PartSockets.Length)
        {
            var socket = Socket(builder.incubator, PartSockets[_robotPart]);
            if (socket is null) return null;
            // The sockets face the front; the hose goes round them along a lane in front so it meets no other socket.
            var front = -Vector3.UnitZ;
            var lane = new Vector3(builder.Transform.Position.X - RobotLaneSide, 0f, socket.Transform.Position.Z - SocketApproach);
            return FeedSocket(worker, pump, socket, ref _robotPart, front, lane);
        }
        return PressBuild(game, builder, here);
    }

    private Vector3? Peek(Game game, RobotBuilder builder)
    {
        if (!builder.robotButton.IsPresent())
        {
            _peeked = true;
            return null;
        }
        float now = (float)World.Current.Clock.GameTime;
        if (PanelIn(game.menuGame) && _peekUntil < 0f) _peekUntil = now + PeekSeconds;
        if (_peekUntil >= 0f && now >= _peekUntil) _peeked = true;
        return builder.robotButton.Transform.Position;
    }

    private static bool PanelIn(UI.MenuGame menu) =>
        menu.uIRobotBuildButton.IsPresent() && menu.uIRobotBuildButton.ActiveInHierarchy
        && menu.uIRobotStatsPanel.IsPresent() && MathF.Abs(menu.uIRobotStatsPanel.anchoredPosition.X - UI.MenuGame.ROBOT_PANEL_SHOWN_X) < 1f;

    private Vector3? PressBuild(Game game, RobotBuilder builder, Vector3 here)
    {
        if (builder.robotsBuilt > 0)
        {
            _robotDone = true;
            return null;
        }
        var button = builder.robotButton;
        if (!button.IsPresent()) return null;
        bool panelIn = PanelIn(game.menuGame);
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
        // The builder's own count: a hose plugged while a part rose was ignored by it, whatever the bot saw.
        if (builder.titansAssembled > 0)
        {
            _titanDone = true;
            return null;
        }
        // One part at a time: the builder ignores a pump plugged while a part rises.
        if (builder._isBuilding && !worker.pumpTool.IsPresent()) return HoseHome(pump, builder.Transform.Position);
        var socket = builder.connector;
        return FeedSocket(worker, pump, socket, ref _titanSteps, SideOf(socket), null);
    }

    /// <summary>
    /// Takes the pump's hose and walks it into <paramref name="socket"/>, approaching from <paramref name="facing"/>
    /// (through <paramref name="lane"/> first when given); counts the socket done once it has let go. While the socket
    /// works, the worker waits by the pump, where the hose comes back.
    /// </summary>
    private Vector3? FeedSocket(Character worker, Pump pump, IncubatorConnector socket, ref int done, Vector3 facing, Vector3? lane)
    {
        if (ReferenceEquals(_pluggedSocket, socket))
        {
            if (socket.pump.IsPresent()) return HoseHome(pump, socket.Transform.Position);
            _pluggedSocket = null;
            done++;
            return HoseHome(pump, socket.Transform.Position);
        }
        if (ReferenceEquals(socket.pump, pump) && pump.IsPresent())
        {
            _pluggedSocket = socket;
            _route.Clear();
            return HoseHome(pump, socket.Transform.Position);
        }
        var tool = pump.pumpTool;
        if (!tool.IsPresent()) return null;
        var here = worker.Transform.Position;
        if (!ReferenceEquals(worker.pumpTool, tool))
        {
            _route.Clear();
            return tool.Transform.Position;
        }
        if (_route.Count == 0)
        {
            var at = socket.Transform.Position;
            if (lane is { } l) _route.Add(l);
            _route.Add(at + facing * SocketApproach);
            _route.Add(at);
        }
        while (_route.Count > 1 && Flat(_route[0] - here).Length() < WaypointDistance) _route.RemoveAt(0);
        return _route[0];
    }

    /// <summary>Beside the pump, a step towards the room, where its hose lands when a machine sends it back.</summary>
    private static Vector3 HoseHome(Pump pump, Vector3 towards)
    {
        var home = pump.pumpToolTarget.IsPresent() ? pump.pumpToolTarget.Position : pump.Transform.Position;
        var way = Flat(towards - home);
        return way.LengthSquared() < 1e-4f ? home : home + Vector3.Normalize(way) * HoseHomeStep;
    }

    /// <summary>A socket on a machine's side is reached from that side.</summary>
    private static Vector3 SideOf(IncubatorConnector socket)
    {
        var machine = socket.incubator.IsPresent() ? socket.incubator.Transform.Position : socket.Transform.Position;
        var away = socket.Transform.Position - machine;
        if (MathF.Abs(away.X) > MathF.Abs(away.Z)) return new Vector3(MathF.Sign(away.X), 0f, 0f);
        return new Vector3(0f, 0f, away.Z < 0f ? -1f : 1f);
    }

    /// <summary>The room's Force pump: the Force pump nearest to its machine.</summary>
    private Pump? RoomPump(Vector3 machine)
    {
        if (_pumps.Count == 0)
            World.Current.GetComponentsInScene(_pumps, includeInactive: true);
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
            World.Current.GetComponentsInScene(cache, includeInactive: true);
        return cache.Count > 0 && cache[0].IsPresent() ? cache[0] : null;
    }

    private static int Price(BuyZone zone) => Locked(zone) ? zone.cost : 0;

    /// <summary>A locked machine shows its price sign.</summary>
    private static bool Locked(BuyZone zone) => zone.buyCanvas.IsPresent() && zone.buyCanvas.GameObject.ActiveInHierarchy;

    private static Vector3 ZoneCentre(Component zone) =>
        zone.GetComponent<BoxCollider>() is { isTrigger: true } box ? zone.Transform.TransformPoint(box.center) : zone.Transform.Position;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
