using System.Numerics;
using HatchLab.Assembly;
using HatchLab.Core;
using HatchLab.Engine;
using static HatchLab.Engine.Mathematics.Mathx;
using HatchLab.Lab;
using HatchLab.Players;

namespace HatchLab.Desktop.Autoplay;

/// <summary>
/// The play bot's errands in the two side rooms, once the tutorial is over, the creature laboratory holds nothing more
/// to buy and the worker can pay for them: it buys the robot laboratory, the builder and the room's Force pump, plugs
/// that pump's hose into the leg, body, arm and head sockets in turn, steps on the floor button and presses Build; then
/// it buys the titan laboratory and its Force pump and feeds the titan's socket four times. From then on, before every
/// fight, it raises the new heap into a titan and fills the queue's slots that no creature will take with robots, one
/// press of Build each. Like the rest of the bot it reads the world only to pick where to walk.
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
    /// <summary>A robot appears a second after Build and takes its queue slot a second later.</summary>
    private const float RobotJoinSeconds = 2.5f;
    /// <summary>How far the worker steps off the floor button between two robots, so that it opens the panel again.</summary>
    private const float StepOffDistance = 2.4f;
    /// <summary>How long the worker waits on the floor button for the panel before stepping off and on again.</summary>
    private const float PanelWaitSeconds = 4f;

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
    private GameObject? _heap;
    private bool _steppingOff;
    private float _lastBuildPress = float.NegativeInfinity;
    private float _onButtonSince;

    /// <summary>Whether the bot should press the screen's main button this frame.</summary>
    public bool WantsSubmit { get; private set; }

    /// <summary>
    /// Where to walk for the side rooms, or null to leave the worker to the laboratory's errands. Nothing is bought
    /// here before <paramref name="labDone"/>; <paramref name="capacity"/>, <paramref name="queued"/> and
    /// <paramref name="growing"/> tell how many queue slots robots may take.
    /// </summary>
    public Vector3? Target(Game game, Character worker, bool labDone, int capacity, int queued, int growing)
    {
        WantsSubmit = false;
        if (!(QvBehaviour.DATAMANAGER?.IsTutorialFinished() ?? false)) return null;
        var here = worker.Transform.Position;
        var room = Find(_robotRooms);
        bool robotsOpen = room is not null && !Locked(room);
        if (!labDone && !robotsOpen) return null;
        if (!_robotDone && RobotTarget(game, worker, here) is { } robot) return robot;
        if (TitanTarget(game, worker, here, queued < capacity) is { } titan) return titan;
        if (_robotDone && !worker.pumpTool.IsPresent())
        {
            int free = capacity - queued - growing - (TitanPending(game) ? 1 : 0);
            if (MoreRobots(game, free) is { } more) return more;
        }
        return null;
    }

    /// <summary>True while the titan room is open and its current heap has not yet walked to the queue.</summary>
    public bool TitanPending(Game game)
    {
        var room = game.currentMapManager?.laboratoryTitan;
        if (!room.IsPresent() || Locked(room) || !room.titanBuilder.IsPresent()) return false;
        var builder = room.titanBuilder.GetComponent<TitanBuilder>();
        return builder is not null && room.titan.IsPresent() && (builder._currentStep < TitanBuilder.LAST_STEP || builder._isBuilding);
    }

    /// <summary>
    /// One more robot for a free queue slot: on the floor button, Build once the panel is in; then a step off the
    /// button, so that the next visit opens the panel again. Each robot gets its slot before the next is counted.
    /// </summary>
    private Vector3? MoreRobots(Game game, int free)
    {
        var builder = game.currentMapManager?.robotBuilder;
        if (builder is null || !builder.IsPresent() || !builder.robotButton.IsPresent()) return null;
        float now = (float)World.Current.Clock.GameTime;
        var button = builder.robotButton.Transform.Position;
        if (_steppingOff)
        {
            var off = button + StepOffDirection(button) * StepOffDistance;
            var here = QvBehaviour.PLAYER?.character?.Transform.Position ?? off;
            if (Flat(here - button).Length() < StepOffDistance - 0.3f || now - _lastBuildPress < RobotJoinSeconds) return off;
            _steppingOff = false;
        }
        if (free <= 0 || now - _lastBuildPress < RobotJoinSeconds) return null;
        var at = QvBehaviour.PLAYER?.character?.Transform.Position ?? button;
        if (Flat(at - button).Length() > 1f) _onButtonSince = now;
        // The panel did not open (the worker came on at an angle, or a screen was up): off and on again.
        bool press = PanelIn(game.menuGame);
        if (press || now - _onButtonSince > PanelWaitSeconds)
        {
            WantsSubmit = press;
            _lastBuildPress = press ? now : _lastBuildPress;
            _onButtonSince = now;
            _steppingOff = true;
        }
        return button;
    }

    /// <summary>From the floor button towards the room's doorway, where the floor is clear.</summary>
    private Vector3 StepOffDirection(Vector3 button)
    {
        var room = Find(_robotRooms);
        return room is null ? Vector3.UnitX : FlatDirection(button, room.Transform.Position);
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
            _steppingOff = true;
            _lastBuildPress = (float)World.Current.Clock.GameTime;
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

    private Vector3? TitanTarget(Game game, Character worker, Vector3 here, bool slotFree)
    {
        var room = game.currentMapManager?.laboratoryTitan;
        if (!room.IsPresent() || !room.titanBuilder.IsPresent()) return null;
        // Each fight leaves a new heap: its parts are counted afresh.
        if (!ReferenceEquals(room.titan, _heap))
        {
            _heap = room.titan;
            _titanSteps = 0;
            _titanDone = false;
            if (_pluggedSocket is not null && ReferenceEquals(_pluggedSocket, room.titanBuilder.GetComponent<TitanBuilder>()?.connector)) _pluggedSocket = null;
        }
        if (_titanDone) return null;
        var builder = room.titanBuilder.GetComponent<TitanBuilder>();
        var pump = RoomPump(room.titanBuilder.Transform.Position);
        int price = Price(room) + (pump is not null && Locked(pump) ? pump.cost : 0);
        if (Locked(room) && (worker.pumpTool.IsPresent() || worker.money < price)) return null;
        if (Locked(room)) return ZoneCentre(room);
        if (pump is null || builder is null || !builder.connector.IsPresent()) return null;
        if (Locked(pump)) return pump.Transform.Position;
        // The builder's own count: a hose plugged while a part rose was ignored by it, whatever the bot saw.
        if (builder._currentStep >= TitanBuilder.LAST_STEP && !builder._isBuilding)
        {
            _titanDone = true;
            return null;
        }
        // A titan finished while the queue is full would stand aside: the last part waits for a free slot.
        if (builder._currentStep == TitanBuilder.LAST_STEP - 1 && !slotFree && !worker.pumpTool.IsPresent() && _pluggedSocket is null) return null;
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

}
