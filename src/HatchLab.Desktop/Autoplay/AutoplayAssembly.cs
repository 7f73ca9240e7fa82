using System.Numerics;
using HatchLab.Assembly;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Rendering;
using static HatchLab.Engine.Mathematics.Mathx;
using HatchLab.Lab;
using HatchLab.Players;

namespace HatchLab.Desktop.Autoplay;

/// <summary>
/// The play bot's errands in the two side rooms, once the tutorial is over and the creature laboratory holds nothing
/// more to buy. It buys each machine when it holds that machine's price (the price sign shows what is still to pay):
/// the robot laboratory, the builder and the room's Force pump; it plugs a pump's hose into the leg, body, arm and head
/// sockets, steps on the floor button and presses Build; it buys the room's Life and Speed pumps and rebuilds the
/// body from Life; then the titan laboratory, its Force pump and its Speed and Life pumps, and it raises each heap
/// into a titan part by part, the body from Life and the legs from Speed once it has them. From then on, before every
/// fight, it fills the queue's slots that no creature or titan will take with robots, one press of Build each. What it
/// cannot pay for yet it leaves for later, so the laboratory's errands (coins, hatching, fights) go on meanwhile. Like
/// the rest of the bot it reads only what a player sees: price signs, the display robot's parts, the robot fighters
/// about, the heap's coloured pieces, plugged hoses and the HUD.
/// </summary>
internal sealed class AutoplayAssembly
{
    /// <summary>A waypoint counts as reached this close.</summary>
    private const float WaypointDistance = 0.3f;
    /// <summary>Sockets are approached from this far in front, so the hose meets no other socket on the way.</summary>
    private const float SocketApproach = 1.1f;
    /// <summary>How far left of the robot builder the Force hose's lane starts, clear of the leg socket.</summary>
    private const float RobotLaneSide = 3.6f;
    /// <summary>How far round its machines the robot room's floor is planned.</summary>
    private const float RobotRoomMargin = 2.5f;
    /// <summary>How far from a side room's pump row the worker walks along it: clear of the pads (0.95) and the resting hoses.</summary>
    private const float RowBand = 1.8f;
    /// <summary>How far from a pad's middle the worker keeps when passing it: half the pad (0.95) and the worker (0.4).</summary>
    private const float PadClearance = 1.4f;
    /// <summary>How far from a socket a carried hose keeps when passing it: the socket (0.35) and the worker (0.4) with a margin.</summary>
    private const float SocketClearance = 0.95f;
    /// <summary>How far past that the detour point lies, so the worker rounds the pad instead of grazing it.</summary>
    private const float PadDetourMargin = 0.3f;
    /// <summary>How far the middle pump may stand off the line through the first and the last for the three to make a row.</summary>
    private const float RowStraightness = 0.3f;
    /// <summary>Within this of the band the worker counts as on it.</summary>
    private const float BandSlack = 0.2f;
    /// <summary>How far either side of a pump its own lane reaches: from there it walks straight in.</summary>
    private const float PumpLaneHalfWidth = 0.45f;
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
    private readonly List<Pump> _pumps = new(16);
    /// <summary>The side room pump the current errand is for: its pad is the one the worker may step on.</summary>
    private Pump? _goal;
    private IncubatorConnector[]? _builderSockets;
    private readonly List<Vector3> _route = new(4);
    private readonly RoomRoute _robotRoute = new();
    private readonly List<Robot> _robots = new(16);
    private int _partsFed;
    private bool _robotDone, _pressed, _peeked;
    private float _peekUntil = -1f;
    private IncubatorConnector? _pluggedSocket;
    private bool _steppingOff;
    private float _lastBuildPress = float.NegativeInfinity;
    private float _onButtonSince;

    /// <summary>The first robot has been built: from now on every free queue slot can take one.</summary>
    public bool RobotsReady => _robotDone;

    /// <summary>Whether the bot should press the screen's main button this frame.</summary>
    public bool WantsSubmit { get; private set; }

    /// <summary>
    /// Where to walk for the side rooms, or null to leave the worker to the laboratory's errands. Nothing is bought
    /// here before <paramref name="labDone"/>; <paramref name="freeSlots"/> tells how many queue slots robots may take.
    /// </summary>
    public Vector3? Target(Game game, Character worker, bool tutorialOver, bool labDone, int freeSlots, bool slotFree)
    {
        _goal = null;
        if (Errand(game, worker, tutorialOver, labDone, freeSlots, slotFree) is not { } to) return null;
        return RobotRoomWay(game, worker, to) ?? AroundPads(worker, to);
    }

    /// <summary>
    /// Within the robot room, on an errand for its Speed or Life pump: the next point of a way to <paramref name="to"/>
    /// that keeps off the pads and resting hoses of the pumps other than the errand's (stepping on one swaps the hose
    /// in hand for its own), the sockets other than the one the hose in hand is for (a hose goes into the first free
    /// socket it touches) and the floor button unless the worker is going there. Null outside the room.
    /// </summary>
    private Vector3? RobotRoomWay(Game game, Character worker, Vector3 to)
    {
        var builder = game.currentMapManager?.robotBuilder;
        if (builder is null || !builder.IsPresent() || _builderSockets is not { } sockets) return null;
        var carried = worker.pumpTool?.pump;
        if ((_goal ?? carried) is not { isElectric: true, facultyType: FacultyType.Speed or FacultyType.Life }) return null;
        if (_pumps.Count == 0)
            World.Current.GetComponentsInScene(_pumps, includeInactive: true);
        var keepOff = _robotRoute.KeepOff;
        keepOff.Clear();
        Bounds? area = null;
        void Room(Bounds box) => area = area is { } a ? a.Encapsulate(box) : box;
        foreach (var pump in _pumps)
        {
            if (!pump.IsPresent() || !pump.isElectric || pump.GetComponent<Collider>() is not { } pad) continue;
            Room(pad.Bounds);
            if (ReferenceEquals(pump, _goal) || ReferenceEquals(pump, carried)) continue;
            bool hoseHome = pump.pumpTool is { } tool && tool.IsPresent() && ReferenceEquals(tool.Transform.Parent, pump.pumpToolTarget);
            if (Locked(pump) || hoseHome) keepOff.Add(pad.Bounds);
            if (hoseHome && pump.pumpTool!.GetComponent<Collider>() is { } hose) keepOff.Add(hose.Bounds);
        }
        foreach (var socket in sockets)
        {
            if (!socket.IsPresent() || socket.GetComponent<Collider>() is not { } box) continue;
            Room(box.Bounds);
            if (carried is not null && !Holds(box.Bounds, to)) keepOff.Add(box.Bounds);
        }
        if (builder.robotButton is { } button && button.IsPresent() && button.GetComponent<Collider>() is { } step)
        {
            Room(step.Bounds);
            if (!Holds(step.Bounds, to)) keepOff.Add(step.Bounds);
        }
        if (area is not { } room || _robotRoute.Next(worker.Transform.Position, to, room.Expanded(RobotRoomMargin)) is not { } next) return null;
        // A way whose next point lies underfoot (a corner the straight lines out of it all clip) would hold the stick
        // still for good: the walk round the pads takes the worker out of it, and the way goes on from there.
        var here = worker.Transform.Position;
        bool underfoot = Vector3.Distance(Flat(next), Flat(here)) < AutoplayBot.ArriveDistance;
        bool arrived = Vector3.Distance(Flat(to), Flat(here)) < AutoplayBot.ArriveDistance;
        return underfoot && !arrived ? null : next;
    }

    private static bool Holds(Bounds box, Vector3 p) =>
        p.X >= box.Min.X && p.X <= box.Max.X && p.Z >= box.Min.Z && p.Z <= box.Max.Z;

    /// <summary>
    /// A side room's pads take coins from whoever stands on them and hand their hose to whoever steps on: the way to
    /// <paramref name="to"/> goes round every pad but that of the pump the errand is for and that of the hose in hand.
    /// </summary>
    private Vector3 AroundPads(Character worker, Vector3 to)
    {
        if (_pumps.Count == 0)
            World.Current.GetComponentsInScene(_pumps, includeInactive: true);
        var here = Flat(worker.Transform.Position);
        var way = Flat(to) - here;
        float length = way.Length();
        if (length < 1e-3f) return to;
        var along = way / length;
        var carried = worker.pumpTool?.pump;
        foreach (var pump in _pumps)
        {
            if (!pump.IsPresent() || !(pump.isElectric || pump.isTesla) || ReferenceEquals(pump, _goal) || ReferenceEquals(pump, carried)) continue;
            if (Detour(here, along, length, Flat(pump.Transform.Position), PadClearance) is { } round) return round;
        }
        // A hose in hand goes into the first free socket it brushes: it passes wide of the builder's other sockets.
        if (carried is not null && _builderSockets is { } sockets)
            foreach (var socket in sockets)
            {
                if (!socket.IsPresent() || Flat(socket.Transform.Position - to).Length() < 0.5f) continue;
                if (Detour(here, along, length, Flat(socket.Transform.Position), SocketClearance) is { } round) return round;
            }
        return to;
    }

    /// <summary>A point beside <paramref name="spot"/> when the straight way passes closer to it than <paramref name="clearance"/>.</summary>
    private static Vector3? Detour(Vector3 here, Vector3 along, float length, Vector3 spot, float clearance)
    {
        float t = Vector3.Dot(spot - here, along);
        if (t <= 0f || t >= length) return null;
        var off = here + along * t - spot;
        if (off.Length() >= clearance) return null;
        var side = off.LengthSquared() > 1e-6f ? Vector3.Normalize(off) : new Vector3(-along.Z, 0f, along.X);
        return spot + side * (clearance + PadDetourMargin);
    }

    private Vector3? Errand(Game game, Character worker, bool tutorialOver, bool labDone, int freeSlots, bool slotFree)
    {
        WantsSubmit = false;
        if (!tutorialOver) return null;
        var room = Find(_robotRooms);
        var builder = game.currentMapManager?.robotBuilder;
        if (room is null || !builder.IsPresent()) return null;
        _builderSockets ??= builder.incubator?.incubatorConnectors;
        if (!labDone && Locked(room)) return null;
        int money = worker.money;
        bool carrying = worker.pumpTool.IsPresent();
        // The robot room's machines, each once its price is in hand.
        if (Locked(room)) return money >= Price(room) && !carrying ? ZoneCentre(room) : null;
        if (BuilderLocked(builder)) return money >= (int)MathF.Ceiling(builder.cost) && !carrying ? ZoneCentre(builder) : null;
        var force = RoomPump(builder.Transform.Position, FacultyType.Force, electric: true);
        if (force is null) return null;
        var here = worker.Transform.Position;
        var machine = builder.Transform.Position;
        if (Locked(force)) return money >= force.cost && !carrying ? ToPump(here, force, machine, force.Transform.Position) : null;
        if (RobotTarget(game, worker, builder, force) is { } robot) return robot;
        // Life before Speed: a sturdier body keeps the fighters standing, faster legs only bring them in sooner.
        if (!carrying && Purchase(here, machine, money, RoomPump(machine, FacultyType.Life, electric: true),
                RoomPump(machine, FacultyType.Speed, electric: true)) is { } pump) return pump;
        if (TitanTarget(game, worker, slotFree) is { } titan) return titan;
        if (_robotDone && !carrying && MoreRobots(game, freeSlots) is { } more) return more;
        return null;
    }

    /// <summary>The way to the first of <paramref name="pumps"/> still for sale, when its whole price is in hand.</summary>
    private Vector3? Purchase(Vector3 here, Vector3 machine, int money, params Pump?[] pumps)
    {
        foreach (var pump in pumps)
            if (pump is not null && Locked(pump)) return money >= pump.cost ? ToPump(here, pump, machine, pump.Transform.Position) : null;
        return null;
    }

    /// <summary>True while the titan room is open and its current heap has not yet stood up.</summary>
    public static bool TitanPending(Game game) =>
        Heap(game) is { } titan && !titan.IsAlive;

    /// <summary>The heap (or titan) of the open titan room.</summary>
    private static Titan? Heap(Game game)
    {
        var room = game.currentMapManager?.laboratoryTitan;
        if (!room.IsPresent() || Locked(room) || !room.titanBuilder.IsPresent() || !room.titan.IsPresent()) return null;
        return room.titan.GetComponent<Titan>();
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

    /// <summary>The display robot's next part that does not show the Force version yet, then the first robot. Null once nothing is left.</summary>
    private Vector3? RobotTarget(Game game, Character worker, RobotBuilder builder, Pump force)
    {
        if (!builder.robot.IsPresent()) return null;
        var at = builder.Transform.Position;
        // While the second part builds, a look at the stats on the floor button, as a player checks what the new parts bring.
        if (_partsFed == 1 && _pluggedSocket is not null && !_peeked && !worker.pumpTool.IsPresent()) return Peek(game, builder);
        // A part in the works is seen through before the next one.
        int first = 0;
        for (int i = 0; i < PartSockets.Length; i++)
            if (_pluggedSocket is not null && ReferenceEquals(_pluggedSocket, Socket(builder.incubator, PartSockets[i]))) first = i;
        for (int n = 0; n < PartSockets.Length; n++)
        {
            int i = (first + n) % PartSockets.Length;
            var pump = RobotRecipe(PartSockets[i], at) ?? force;
            var socket = Socket(builder.incubator, PartSockets[i]);
            if (socket is null) return null;
            if (!ReferenceEquals(_pluggedSocket, socket) && Shows(builder.robot, i, pump.facultyType)) continue;
            if (pump.facultyType != FacultyType.Force)
            {
                // The Life pump stands right behind the body socket: the hose goes straight in from behind, the
                // room's way keeping it off the other pads and sockets.
                var behind = pump.Transform.Position.Z > socket.Transform.Position.Z ? Vector3.UnitZ : -Vector3.UnitZ;
                return FeedSocket(worker, pump, socket, ref _partsFed, behind, null);
            }
            // The Force pump stands beside the row: its hose goes round the sockets along a lane in front, so that
            // the hose, held out at the worker's side, meets no other socket.
            var front = -Vector3.UnitZ;
            var lane = new Vector3(at.X - RobotLaneSide, 0f, socket.Transform.Position.Z - SocketApproach);
            return FeedSocket(worker, pump, socket, ref _partsFed, front, lane);
        }
        return _robotDone ? null : PressBuild(game, builder);
    }

    /// <summary>
    /// The robot room's pump other than Force that the part of <paramref name="socket"/> is built from: the body from
    /// Life once the room has it, which the stats panel shows as a quarter more life for an eighth less force. Legs
    /// stay Force: from Speed they read 5 force and 17 life less for one speed more, and robots built so lose more
    /// fights.
    /// </summary>
    private Pump? RobotRecipe(int socket, Vector3 machine)
    {
        if (socket != RobotBuilder.BODY) return null;
        var life = RoomPump(machine, FacultyType.Life, electric: true);
        return life is not null && !Locked(life) ? life : null;
    }

    /// <summary>
    /// The bought pump of the titan room that part <paramref name="part"/> (legs, body, arms, head) is made from: legs
    /// from Speed and body from Life once the room has them, so the titan comes in sooner and lasts longer; null for Force.
    /// </summary>
    private Pump? Recipe(int part, Vector3 machine, bool electric)
    {
        var faculty = part switch { 0 => FacultyType.Speed, 1 => FacultyType.Life, _ => FacultyType.Force };
        if (faculty == FacultyType.Force) return null;
        var pump = RoomPump(machine, faculty, electric);
        return pump is not null && !Locked(pump) ? pump : null;
    }

    /// <summary>The display robot shows part <paramref name="part"/> in the version <paramref name="faculty"/> builds.</summary>
    private static bool Shows(Robot robot, int part, FacultyType faculty)
    {
        int version = faculty switch { FacultyType.Force => 1, FacultyType.Speed => 4, FacultyType.Life => 3, _ => Robot.DEFAULT_VERSION };
        int shown = part switch { 0 => robot.currentLegsID, 1 => robot.currentBodyID, 2 => robot.currentArmsID, _ => robot.currentHeadID };
        return shown == version;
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

    private Vector3? PressBuild(Game game, RobotBuilder builder)
    {
        if (RobotFighterInSight(builder))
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

    /// <summary>A robot fighter stands somewhere: just out of the builder, on its way to the queue, in it or aside.</summary>
    private bool RobotFighterInSight(RobotBuilder builder)
    {
        _robots.Clear();
        World.Current.GetComponentsInScene(_robots, includeInactive: false);
        foreach (var robot in _robots)
            if (!ReferenceEquals(robot, builder.robot) && robot.GameObject.ActiveInHierarchy && robot.GetComponent<Combat.Creature>() is not null) return true;
        return false;
    }

    /// <summary>
    /// The titan room: bought with its Force pump once both prices are in hand, its Speed and Life pumps afterwards,
    /// and each heap raised part by part (legs, body, arms, head), counted by the pieces that have taken a colour.
    /// </summary>
    private Vector3? TitanTarget(Game game, Character worker, bool slotFree)
    {
        var room = game.currentMapManager?.laboratoryTitan;
        if (!room.IsPresent() || !room.titanBuilder.IsPresent()) return null;
        var machine = room.titanBuilder.Transform.Position;
        var force = RoomPump(machine, FacultyType.Force, electric: false);
        bool carrying = worker.pumpTool.IsPresent();
        if (Locked(room))
            return !carrying && force is not null && worker.money >= Price(room) + Price(force) ? ZoneCentre(room) : null;
        if (force is null || room.titanBuilder.GetComponent<TitanBuilder>() is not { connector: { } socket } || !socket.IsPresent()) return null;
        var here = worker.Transform.Position;
        if (Locked(force)) return !carrying && worker.money >= force.cost ? ToPump(here, force, machine, force.Transform.Position) : null;
        // Along the row, as the prices rise: Speed, then Life.
        if (!carrying && Purchase(here, machine, worker.money, RoomPump(machine, FacultyType.Speed, electric: false),
                RoomPump(machine, FacultyType.Life, electric: false)) is { } pump) return pump;
        if (Heap(game) is not { } titan || titan.IsAlive) return null;
        int built = BuiltParts(titan);
        bool working = socket.pump.IsPresent();
        if (built >= TitanBuilder.LAST_STEP && !working) return null;
        // A titan finished while the queue is full would stand aside: the last part waits for a free slot.
        if (built == TitanBuilder.LAST_STEP - 1 && !slotFree && !carrying && _pluggedSocket is null) return null;
        // One part at a time: the builder ignores a pump plugged while a part rises.
        if (working && !ReferenceEquals(_pluggedSocket, socket) && !carrying) return ToPump(here, force, machine, HoseHome(force, machine));
        int ignored = 0;
        return FeedSocket(worker, Recipe(built, machine, electric: false) ?? force, socket, ref ignored, SideOf(socket), null);
    }

    /// <summary>The parts of the heap whose pieces show a faculty's colour: those are built.</summary>
    private static int BuiltParts(Titan titan)
    {
        int built = 0;
        foreach (var part in new[] { titan.visualLegs, titan.visualBody, titan.visualArms, titan.visualHead })
        {
            if (part.Count == 0 || !part[0].IsPresent() || part[0].GetComponent<ShapeModel>() is not { PartCount: > 0 } model) continue;
            var colour = model.GetColor(0);
            if (colour == titan.forceMaterial || colour == titan.speedMaterial || colour == titan.lifeMaterial) built++;
        }
        return built;
    }

    /// <summary>
    /// Takes the pump's hose and walks it into <paramref name="socket"/>, approaching from <paramref name="facing"/>
    /// (through <paramref name="lane"/> first when given); counts the socket done once it has let go. While the socket
    /// works, the worker waits by the pump, where the hose comes back.
    /// </summary>
    private Vector3? FeedSocket(Character worker, Pump pump, IncubatorConnector socket, ref int done, Vector3 facing, Vector3? lane)
    {
        var here = worker.Transform.Position;
        var machine = socket.incubator.IsPresent() ? socket.incubator.Transform.Position : socket.Transform.Position;
        if (ReferenceEquals(_pluggedSocket, socket))
        {
            if (socket.pump.IsPresent()) return ToPump(here, pump, machine, HoseHome(pump, socket.Transform.Position));
            _pluggedSocket = null;
            done++;
            return ToPump(here, pump, machine, HoseHome(pump, socket.Transform.Position));
        }
        if (ReferenceEquals(socket.pump, pump) && pump.IsPresent())
        {
            _pluggedSocket = socket;
            _route.Clear();
            return ToPump(here, pump, machine, HoseHome(pump, socket.Transform.Position));
        }
        var tool = pump.pumpTool;
        if (!tool.IsPresent()) return null;
        if (!ReferenceEquals(worker.pumpTool, tool))
        {
            _route.Clear();
            return ToPump(here, pump, machine, tool.Transform.Position);
        }
        // Hose in hand: straight out of the pump row first.
        if (OffRow(here, pump, machine) is { } off) return off;
        if (_route.Count == 0)
        {
            var at = socket.Transform.Position;
            // Along the row, a step off it, to the lane's side, then down the lane: the hose passes no other socket.
            if (lane is { } l)
            {
                if (RowAt(pump, machine, l) is { } onRow) _route.Add(onRow);
                _route.Add(l);
            }
            _route.Add(at + facing * SocketApproach);
            _route.Add(at);
        }
        while (_route.Count > 1 && Flat(_route[0] - here).Length() < WaypointDistance) _route.RemoveAt(0);
        // Another hose still in the socket: wait in front of it and step in once it is free, as the socket takes a
        // hose only as the worker comes in.
        if (_route.Count == 1 && socket.pump.IsPresent()) return socket.Transform.Position + facing * SocketApproach;
        return _route[0];
    }

    /// <summary>
    /// The next point on the way to <paramref name="end"/> at <paramref name="pump"/> of a side room: the room's pumps
    /// stand in a row whose pads take coins from whoever stands on them and whose resting hoses go to whoever brushes
    /// them, so the worker walks a step off the row and turns in only at the pump it wants.
    /// </summary>
    private Vector3 ToPump(Vector3 here, Pump pump, Vector3 machine, Vector3 end)
    {
        _goal = pump;
        if (!Row(pump, machine, out var along, out var outward)) return end;
        var rel = Flat(here - pump.Transform.Position);
        if (MathF.Abs(Vector3.Dot(rel, along)) < PumpLaneHalfWidth) return end;
        float v = Vector3.Dot(rel, outward);
        if (v < RowBand - BandSlack) return Flat(here) + outward * (RowBand - v);
        return Flat(pump.Transform.Position) + outward * RowBand;
    }

    /// <summary>Straight out of the row in front of <paramref name="pump"/>, while the worker is still within it.</summary>
    private Vector3? OffRow(Vector3 here, Pump pump, Vector3 machine)
    {
        if (!Row(pump, machine, out _, out var outward)) return null;
        float v = Vector3.Dot(Flat(here - pump.Transform.Position), outward);
        return v < RowBand - BandSlack ? Flat(pump.Transform.Position) + outward * RowBand : null;
    }

    /// <summary>The point a step off the row level with <paramref name="at"/>.</summary>
    private Vector3? RowAt(Pump pump, Vector3 machine, Vector3 at)
    {
        if (!Row(pump, machine, out var along, out var outward)) return null;
        var origin = Flat(pump.Transform.Position);
        return origin + along * Vector3.Dot(Flat(at) - origin, along) + outward * RowBand;
    }

    /// <summary>The direction of the row of <paramref name="pump"/>'s room and the way out of it, towards the room's machine.</summary>
    private bool Row(Pump pump, Vector3 machine, out Vector3 along, out Vector3 outward)
    {
        along = outward = Vector3.Zero;
        if (!pump.isElectric && !pump.isTesla) return false;
        var first = RoomPump(machine, FacultyType.Force, pump.isElectric);
        var last = RoomPump(machine, FacultyType.Life, pump.isElectric);
        if (first is null || last is null) return false;
        var line = Flat(last.Transform.Position - first.Transform.Position);
        if (line.LengthSquared() < 1e-4f) return false;
        along = Vector3.Normalize(line);
        // Only pumps standing in a straight row along a wall have a row to walk beside.
        var middle = RoomPump(machine, FacultyType.Speed, pump.isElectric);
        if (middle is not null && MathF.Abs(Vector3.Dot(Flat(middle.Transform.Position - first.Transform.Position), new Vector3(-along.Z, 0f, along.X))) > RowStraightness) return false;
        outward = new Vector3(-along.Z, 0f, along.X);
        if (Vector3.Dot(outward, Flat(machine - pump.Transform.Position)) < 0f) outward = -outward;
        return true;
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

    /// <summary>The side room's pump of <paramref name="faculty"/> nearest to its machine: electric in the robot room, tesla in the titan room.</summary>
    private Pump? RoomPump(Vector3 machine, FacultyType faculty, bool electric)
    {
        if (_pumps.Count == 0)
            World.Current.GetComponentsInScene(_pumps, includeInactive: true);
        Pump? best = null;
        float bestDistance = float.MaxValue;
        foreach (var pump in _pumps)
        {
            if (!pump.IsPresent() || pump.facultyType != faculty || (electric ? !pump.isElectric : !pump.isTesla)) continue;
            float d = Vector3.DistanceSquared(pump.Transform.Position, machine);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = pump;
            }
        }
        return best;
    }

    private static bool BuilderLocked(RobotBuilder builder) => builder.buyCanvas.IsPresent() && builder.buyCanvas.GameObject.ActiveInHierarchy;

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
