using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using static HatchLab.Engine.Mathematics.Mathx;
using HatchLab.Desktop.Input;
using HatchLab.Engine.Input;
using HatchLab.Lab;
using HatchLab.Players;

namespace HatchLab.Desktop.Autoplay;

/// <summary>
/// Plays the game the way a player does: it presses the home screen's main button and pushes the stick. It looks at
/// the world only to choose where to go: it gathers the level's coins, buys the first pump it can afford by standing
/// in its zone, then the cheapest machine it can afford next (pumps and incubators), and carries the hoses of its pumps
/// to the free sockets of idle incubators, the least used hose first so that recipes vary. It waits beside the queue
/// while creatures grow, and goes to fight once the queue is full (see the screens part for the taps). It never calls a
/// game rule or writes the save.
/// </summary>
internal sealed partial class AutoplayBot
{
    /// <summary>Close enough to a point to count as there.</summary>
    public const float ArriveDistance = 0.25f;
    /// <summary>Below this distance the stick eases off, so the worker does not overshoot a small target.</summary>
    public const float SlowDistance = 1.2f;
    private const int PressEveryFrames = 30;
    private const float StuckSeconds = 1.5f;
    private const float SidestepSeconds = 0.6f;

    private static readonly Vector3 WaitOffset = new(-3f, 0f, 0.5f);
    private static readonly Vector3 WatchOffset = new(2.4f, 0f, -1.8f);

    private readonly AutoplayAssembly _assembly = new();
    private readonly BotHands _hands;

    public AutoplayBot(BotDevice device = BotDevice.Pointer) => _hands = new BotHands(device);

    /// <summary>Adds the keys the bot holds (gamepad or keyboard play) to the device reading of the coming frame.</summary>
    public InputFrame Hold(InputFrame device) => _hands.Hold(device);
    private readonly AutoplayDoors _doors = new();
    private bool _collected;
    /// <summary>The bot walks to the floor button to fight: only then does it tap the fight button.</summary>
    private bool _fightWanted;
    private float _onButtonSince, _offButtonUntil = float.NegativeInfinity;
    private Vector3 _offButtonWay = Vector3.UnitX;
    private const float OffButtonAfterSeconds = 2f;
    private const float OffButtonSeconds = 1.2f;
    private const float OffButtonDistance = 2.2f;
    private readonly List<Money> _coins = new(64);
    private readonly List<Pump> _pumps = new(16);
    private readonly List<Incubator> _incubators = new(8);
    private readonly Dictionary<Pump, int> _uses = new();
    private PumpTool? _lastCarried;
    private int _framesInHome;
    private Vector3 _lastPosition;
    private float _stuckTime, _sidestepTime;
    private float _sidestepSign = 1f;
    /// <summary>Coins the bot gave up on (behind a wall or a locked door), for the current map copy.</summary>
    private readonly List<Vector3> _unreachable = new(8);
    private Map? _unreachableMap;
    private Vector3 _stuckTarget;
    private int _sidestepsAtTarget;
    private const int GiveUpSidesteps = 4;

    /// <summary>Chooses this frame's input and hands it to <paramref name="input"/>, as the host does with a device's.</summary>
    public void Drive(InputSystem input, float deltaTime)
    {
        var game = QvBehaviour.GAME;
        if (!game.IsPresent())
        {
            _hands.Stick(input, Vector2.Zero);
            return;
        }
        if (game.state == Game.States.Home)
        {
            _hands.Stick(input, Vector2.Zero);
            if (_framesInHome++ % PressEveryFrames == PressEveryFrames - 1) _hands.Submit(input);
            return;
        }
        _framesInHome = 0;
        if (DriveScreens(input, game)) return;
        var worker = QvBehaviour.PLAYER?.character;
        if (game.state != Game.States.Playing || !worker.IsPresent())
        {
            _hands.Stick(input, Vector2.Zero);
            return;
        }
        var here = worker.Transform.Position;
        var stick = Target(game, worker) is { } target ? Steer(here, _doors.Via(here, target), deltaTime) : Vector2.Zero;
        _hands.Stick(input, stick);
        if (_assembly.WantsSubmit) _hands.Submit(input);
    }

    /// <summary>Where to walk now, or nowhere.</summary>
    private Vector3? Target(Game game, Character worker)
    {
        var here = worker.Transform.Position;
        // Once the creature laboratory is complete the side rooms come first; the coins of the level are picked up on the way back.
        var (capacity, queued, growingNow) = QueueCount(game);
        _fightWanted = false;
        bool tutorialOver = TutorialOver();
        // Robots take the slots that neither the titan nor the creatures of the idle incubators will take.
        int reserved = AutoplayAssembly.TitanPending(game) ? 1 : 0;
        int forRobots = capacity - queued - growingNow - reserved - IdleIncubators();
        if (_assembly.Target(game, worker, tutorialOver, LaboratoryComplete(game), forRobots, queued < capacity) is { } errand) return errand;
        var carried = worker.pumpTool;
        // A side room's hose in hand is no use here: it goes home when the next hose is taken.
        if (carried.IsPresent() && carried.pump is { isElectric: false, isTesla: false })
        {
            if (!ReferenceEquals(carried, _lastCarried) && carried.pump is { } taken) _uses[taken] = Uses(taken) + 1;
            _lastCarried = carried;
            if (FreeSocket() is { } socket) return socket.Transform.Position;
            // Picked up on the way: pay for an incubator with the hose in hand, or hold it until one is free.
            return CheapestToBuy(worker.money, tutorialOver) is Incubator incubator ? ZoneCentre(incubator) : null;
        }
        _lastCarried = null;
        if (TutorialStep(worker) is { } step) return step;
        var coin = NearestCoin(game, here);
        var zone = CheapestToBuy(worker.money, tutorialOver);
        // No creature is started that would find the queue full.
        var hose = FreeSocket() is not null && queued + growingNow + reserved < capacity ? NextHose() : null;
        var (watching, fightButton) = FightTarget(game, coin is null && zone is null && hose is null, growingNow);
        if (watching) return null;
        if (fightButton is { } button)
        {
            _fightWanted = true;
            return FightButtonVisit(game, here, button);
        }
        if (coin is { } c) return c;
        if (zone is not null) return ZoneCentre(zone);
        if (hose is { } pump) return pump.pumpTool!.Transform.Position;
        if (WantsBiggerQueue() && CapacityUpgrade(game, worker.money) is { } upgrade) return upgrade;
        // Everything plugged: take the free cash, watch a growing creature from beside its incubator, or wait beside the queue.
        if (FreeCashComputer(game) is { } computer) return computer;
        if (Growing() is { } growing) return growing.Transform.Position + WatchOffset;
        if (game.currentMapManager?.laboratory is { stackList: [{ } firstSlot, ..] }) return firstSlot.Position + WaitOffset;
        return null;
    }

    /// <summary>
    /// The cheapest locked pump or incubator that takes money now and whose whole price the worker holds: pumps other
    /// than Force and the second incubator wait for the end of the tutorial.
    /// </summary>
    private BuyZone? CheapestToBuy(int money, bool tutorialDone)
    {
        CollectMachines();
        BuyZone? best = null;
        foreach (var pump in _pumps)
        {
            if (!Usable(pump) || !IsLocked(pump) || pump.cost > money) continue;
            if (pump.facultyType != FacultyType.Force && !tutorialDone) continue;
            if (best is null || pump.cost < best.cost) best = pump;
        }
        foreach (var incubator in _incubators)
        {
            if (!Usable(incubator) || !IsLocked(incubator) || incubator.cost > money) continue;
            if (incubator.incubatorVersion is not (1 or 2) || (incubator.incubatorVersion == 2 && !tutorialDone)) continue;
            if (best is null || incubator.cost < best.cost) best = incubator;
        }
        return best;
    }

    /// <summary>
    /// The floor button offers the fight once per visit: a worker who stood on it when it rose, or whose panel some
    /// other screen closed, steps off and comes back.
    /// </summary>
    private Vector3 FightButtonVisit(Game game, Vector3 here, Vector3 button)
    {
        float now = (float)World.Current.Clock.GameTime;
        if (now < _offButtonUntil) return button + _offButtonWay * OffButtonDistance;
        bool onIt = Vector3.DistanceSquared(Flat(here), Flat(button)) < 0.5f * 0.5f;
        if (!onIt || IsOpen(game.menuGame.uIFightButton)) _onButtonSince = now;
        else if (now - _onButtonSince > OffButtonAfterSeconds)
        {
            var lab = game.currentMapManager?.laboratory;
            _offButtonWay = lab is not null && lab.IsPresent() ? FlatDirection(button, lab.Transform.Position) : Vector3.UnitX;
            _offButtonUntil = now + OffButtonSeconds;
            _onButtonSince = now + OffButtonSeconds;
        }
        return button;
    }

    /// <summary>The queue's slots, the creatures and other fighters in it, and the creatures growing for it.</summary>
    private (int Capacity, int Queued, int Growing) QueueCount(Game game)
    {
        if (game.currentMapManager?.laboratory is not { } lab || !lab.IsPresent()) return (0, 0, 0);
        CollectMachines();
        int growing = 0;
        foreach (var incubator in _incubators)
            if (Usable(incubator) && incubator.fetus.IsPresent()) growing++;
        return (lab.stackList.Count, lab.creatures.Count, growing);
    }

    /// <summary>Every pump and incubator of the creature laboratory bought, and the queue at its largest.</summary>
    private bool LaboratoryComplete(Game game)
    {
        if (!MachinesBought()) return false;
        var upgrade = game.currentMapManager?.upgradePrepareFightZone;
        return !upgrade.IsPresent() || !upgrade.GameObject.ActiveInHierarchy;
    }

    /// <summary>Bought incubators that grow nothing yet: each will take a queue slot with its next creature.</summary>
    private int IdleIncubators()
    {
        int idle = 0;
        foreach (var incubator in _incubators)
            if (Usable(incubator) && !IsLocked(incubator) && incubator.incubatorVersion is 1 or 2 && !incubator.fetus.IsPresent()) idle++;
        return idle;
    }

    /// <summary>A bigger queue once the machines are bought, or sooner when the queue it had lost a fight.</summary>
    private bool WantsBiggerQueue() => _lostLast || MachinesBought();

    /// <summary>Every pump and incubator of the creature laboratory bought.</summary>
    private bool MachinesBought()
    {
        CollectMachines();
        foreach (var pump in _pumps)
            if (Usable(pump) && IsLocked(pump)) return false;
        foreach (var incubator in _incubators)
            if (Usable(incubator) && IsLocked(incubator) && incubator.incubatorVersion is 1 or 2) return false;
        return true;
    }

    /// <summary>The bought pump whose hose rests at home and has been carried the fewest times, so recipes vary.</summary>
    private Pump? NextHose()
    {
        Pump? best = null;
        foreach (var pump in _pumps)
        {
            if (!Usable(pump) || IsLocked(pump) || pump.pumpTool is not { } tool || !tool.IsPresent()) continue;
            if (tool.isConnected || !ReferenceEquals(tool.Transform.Parent, pump.pumpToolTarget)) continue;
            if (best is null || Uses(pump) < Uses(best)) best = pump;
        }
        return best;
    }

    /// <summary>The incubator growing a creature, the last one bought first.</summary>
    private Incubator? Growing()
    {
        for (int i = _incubators.Count - 1; i >= 0; i--)
            if (Usable(_incubators[i]) && _incubators[i].fetus.IsPresent()) return _incubators[i];
        return null;
    }

    private int Uses(Pump pump) => _uses.TryGetValue(pump, out int n) ? n : 0;

    private static bool Usable(Behaviour machine) => machine.IsPresent() && machine.GameObject.ActiveInHierarchy;

    private void CollectMachines()
    {
        if (_collected) return;
        _collected = true;
        World.Current.GetComponentsInScene(_pumps, includeInactive: true);
        World.Current.GetComponentsInScene(_incubators, includeInactive: true);
        // The side rooms' pumps and socket holders serve the robot and titan errands, not the incubators.
        _pumps.RemoveAll(p => p.isElectric || p.isTesla);
        _incubators.RemoveAll(i => i.IsSocketHolder);
        // The side rooms' machines (behind their own doors) are not the creature laboratory's.
        if (QvBehaviour.GAME?.currentMapManager?.laboratory is { } lab && lab.IsPresent() && lab.pumps.Count > 0)
            _pumps.RemoveAll(p => !lab.pumps.Contains(p));
        // The first incubator is filled first.
        _incubators.Sort((a, b) => a.incubatorVersion.CompareTo(b.incubatorVersion));
    }

    private Vector3? NearestCoin(Game game, Vector3 from)
    {
        if (!game.map.IsPresent()) return null;
        _coins.Clear();
        game.map.GameObject.GetComponentsInChildren(_coins);
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var coin in _coins)
        {
            // A coin already picked up is on its way into the worker: its trigger is off.
            if (coin.GetComponent<Collider>() is not { Enabled: true }) continue;
            var at = coin.Transform.Position;
            if (IsUnreachable(at)) continue;
            float d = Vector3.DistanceSquared(Flat(at), Flat(from));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = at;
            }
        }
        return best;
    }

    /// <summary>A locked machine shows its price sign.</summary>
    private static bool IsLocked(BuyZone zone) => zone.buyCanvas.IsPresent() && zone.buyCanvas.GameObject.ActiveInHierarchy;

    /// <summary>The middle of a machine's buy zone, which need not be the machine's own position.</summary>
    private static Vector3 ZoneCentre(BuyZone zone) =>
        zone.GetComponent<BoxCollider>() is { isTrigger: true } box ? zone.Transform.TransformPoint(box.center) : zone.Transform.Position;

    /// <summary>An empty socket of a bought incubator that is not growing a creature, the first incubator first.</summary>
    private IncubatorConnector? FreeSocket()
    {
        CollectMachines();
        foreach (var incubator in _incubators)
        {
            if (!Usable(incubator) || IsLocked(incubator) || incubator.incubatorVersion is not (1 or 2) || incubator.fetus.IsPresent()) continue;
            foreach (var socket in incubator.incubatorConnectors)
                if (socket.IsPresent() && socket.GameObject.ActiveInHierarchy && !socket.pump.IsPresent()) return socket;
        }
        return null;
    }

    /// <summary>After several sidesteps towards the same point the bot stops trying to reach it on this map.</summary>
    private void GiveUpIfHopeless(Vector3 target)
    {
        if (Vector3.DistanceSquared(target, _stuckTarget) > 0.25f)
        {
            _stuckTarget = target;
            _sidestepsAtTarget = 0;
        }
        if (++_sidestepsAtTarget < GiveUpSidesteps) return;
        _unreachable.Add(target);
        _sidestepsAtTarget = 0;
    }

    private bool IsUnreachable(Vector3 at)
    {
        var map = QvBehaviour.GAME?.map;
        if (!ReferenceEquals(map, _unreachableMap))
        {
            _unreachable.Clear();
            _unreachableMap = map;
        }
        foreach (var point in _unreachable)
            if (Vector3.DistanceSquared(Flat(point), Flat(at)) < 1f) return true;
        return false;
    }

    private Vector2 Steer(Vector3 from, Vector3 to, float deltaTime)
    {
        float moved = Vector3.Distance(Flat(from), Flat(_lastPosition));
        _lastPosition = from;
        var stick = StickToward(from, to, QvBehaviour.CAM?.Transform);
        if (stick == Vector2.Zero)
        {
            _stuckTime = 0f;
            return stick;
        }
        // Walking into a wall or a machine: step aside for a moment, alternating sides.
        _stuckTime = moved < 0.2f * deltaTime ? _stuckTime + deltaTime : 0f;
        if (_stuckTime > StuckSeconds)
        {
            _stuckTime = 0f;
            GiveUpIfHopeless(to);
            _sidestepTime = SidestepSeconds;
            _sidestepSign = -_sidestepSign;
        }
        if (_sidestepTime > 0f)
        {
            _sidestepTime -= deltaTime;
            // Square to the way with a stick; half that on keys, whose eight directions push flat into a wall the
            // stick would slide along, so the worker slips round the corner instead of walking away from it.
            var aside = new Vector2(-stick.Y, stick.X) * _sidestepSign;
            stick = _hands.Device == BotDevice.Keyboard ? Vector2.Normalize(stick + aside) * stick.Length() : aside;
        }
        return stick;
    }

    /// <summary>
    /// The stick that walks from <paramref name="from"/> to <paramref name="to"/> when the camera rig is
    /// <paramref name="rig"/> (stick up walks away from the camera): full length far off, shorter close by, none on arrival.
    /// </summary>
    public static Vector2 StickToward(Vector3 from, Vector3 to, Transform? rig)
    {
        var world = Flat(to) - Flat(from);
        float distance = world.Length();
        if (distance < ArriveDistance) return Vector2.Zero;
        // The stick turns with the rig's heading only: its tilt does not change which way is "up".
        var forward = rig is null ? Vector3.UnitZ : Flat(rig.Forward);
        var right = rig is null ? Vector3.UnitX : Flat(rig.Right);
        var flat = new Vector2(Vector3.Dot(world, right), Vector3.Dot(world, forward));
        if (flat.LengthSquared() < 1e-8f) return Vector2.Zero;
        float length = distance >= SlowDistance ? 1f : 0.5f + 0.5f * distance / SlowDistance;
        return Vector2.Normalize(flat) * length;
    }

}
