using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Storage;

namespace HatchLab.Desktop.Autoplay;

/// <summary>
/// When a bot run reached a level: the game second, the money it arrived with, the machines it owned and the robots
/// built and titans assembled so far.
/// </summary>
internal sealed record LevelArrival(
    [property: System.Text.Json.Serialization.JsonPropertyName("level")] int Level,
    [property: System.Text.Json.Serialization.JsonPropertyName("second")] double Second,
    [property: System.Text.Json.Serialization.JsonPropertyName("money")] int Money,
    [property: System.Text.Json.Serialization.JsonPropertyName("machines")] int Machines,
    [property: System.Text.Json.Serialization.JsonPropertyName("robotsBuilt")] int RobotsBuilt = 0,
    [property: System.Text.Json.Serialization.JsonPropertyName("titansAssembled")] int TitansAssembled = 0,
    [property: System.Text.Json.Serialization.JsonPropertyName("cheapestForSale")] int? CheapestForSale = null);

/// <summary>
/// Watches the game's states through a run: each level reached, each level's end (won or lost) with how long its
/// fight lasted from its first blows and which fighters went in, those that joined it on the way included.
/// </summary>
internal sealed class LevelLog
{
    /// <summary>The kind a robot fighter is counted under in a lineup.</summary>
    public const string ROBOT = "Robot";
    /// <summary>The kind a titan is counted under in a lineup.</summary>
    public const string TITAN = "Titan";

    private readonly List<LevelResult> _results = new();
    private readonly List<LevelArrival> _arrivals = new();
    private readonly string[] _machineKeys;
    private Game.States _lastState = Game.States.None;
    private bool _wasFighting;
    private double? _fightStart;
    private SortedDictionary<string, int>? _lineup;
    // The fighters counted into this fight's lineup, so one that stays in it is counted once.
    private readonly HashSet<Creature> _counted = new(ReferenceEqualityComparer.Instance);

    public LevelLog(string[] machineKeys) => _machineKeys = machineKeys;

    public IReadOnlyList<LevelResult> Results => _results;
    public IReadOnlyList<LevelArrival> Arrivals => _arrivals;
    public int Won { get; private set; }
    public int Lost { get; private set; }
    /// <summary>Whether the fight of the level was on at the last watch.</summary>
    public bool Fighting => _wasFighting;

    public void Watch(double now)
    {
        var game = QvBehaviour.GAME;
        var data = QvBehaviour.DATAMANAGER;
        if (game is null || data is null) return;
        var manager = game.currentMapManager?.fightManager;
        bool fighting = manager is not null && manager.IsPresent() && manager.IsFighting;
        if (fighting && !_wasFighting)
        {
            _fightStart = now;
            _lineup = new SortedDictionary<string, int>(StringComparer.Ordinal);
            _counted.Clear();
        }
        // Creatures hatched and robots or titans made during the fight join it through the queue.
        if (fighting && _lineup is not null) CountNewFighters(manager!, _lineup);
        _wasFighting = fighting;
        var state = game.state;
        if (state == _lastState) return;
        var previous = _lastState;
        _lastState = state;
        switch (state)
        {
            case Game.States.Playing:
                int level = data.GetLevel();
                if (_arrivals.Count == 0 || _arrivals[^1].Level != level)
                    _arrivals.Add(new LevelArrival(level, now, data.GetMoney(), Machines(data), RobotsBuilt(), TitansAssembled(), CheapestForSale()));
                break;
            case Game.States.Win or Game.States.Lose when previous == Game.States.Playing:
                bool won = state == Game.States.Win;
                // A win has already moved the saved level on.
                int played = won ? data.GetLevel() - 1 : data.GetLevel();
                double? fight = _fightStart is { } start ? now - start : null;
                _results.Add(new LevelResult(played, won ? "WIN" : "LOSE", now, fight, _lineup));
                _fightStart = null;
                _lineup = null;
                _counted.Clear();
                if (won) Won++; else Lost++;
                break;
        }
    }

    /// <summary>Adds the fight's fighters not counted yet to its lineup: creatures by their template, robots and titans as such.</summary>
    private void CountNewFighters(FightManager manager, SortedDictionary<string, int> lineup)
    {
        foreach (var creature in manager.creatures)
        {
            if (!creature.IsPresent() || !_counted.Add(creature)) continue;
            string kind = KindOf(creature);
            lineup[kind] = lineup.TryGetValue(kind, out int n) ? n + 1 : 1;
        }
    }

    public static string KindOf(Creature creature)
    {
        if (creature.GetComponent<Assembly.Titan>() is not null) return TITAN;
        if (creature.GetComponent<Assembly.Robot>() is not null) return ROBOT;
        var name = creature.GameObject.Name;
        int clone = name.IndexOf("(Clone)", StringComparison.Ordinal);
        return (clone >= 0 ? name[..clone] : name).Trim();
    }

    /// <summary>Robots the builder has made in this run.</summary>
    public static int RobotsBuilt() =>
        QvBehaviour.GAME?.currentMapManager?.robotBuilder is { } builder && builder.IsPresent() ? builder.robotsBuilt : 0;

    /// <summary>Titans the titan builder has brought alive in this run.</summary>
    public static int TitansAssembled()
    {
        var room = QvBehaviour.GAME?.currentMapManager?.laboratoryTitan;
        if (!room.IsPresent() || !room.titanBuilder.IsPresent()) return 0;
        return room.titanBuilder.GetComponent<Assembly.TitanBuilder>()?.titansAssembled ?? 0;
    }

    /// <summary>
    /// What is still to pay for the cheapest machine on sale (its price sign up, its room open), or null once every
    /// machine is bought. Pumps and the builder of a closed side room are not on sale yet.
    /// </summary>
    public int? CheapestForSale()
    {
        var map = QvBehaviour.GAME?.currentMapManager;
        if (map is null || !World.HasCurrent) return null;
        _robotRooms.Clear();
        World.Current.GetComponentsInScene(_robotRooms, includeInactive: true);
        var robotRoom = _robotRooms.Count > 0 ? _robotRooms[0] : null;
        bool robotsOpen = robotRoom.IsPresent() && !ShowsPrice(robotRoom.buyCanvas);
        bool titansOpen = map.laboratoryTitan.IsPresent() && !ShowsPrice(map.laboratoryTitan.buyCanvas);
        int? cheapest = null;
        void Offer(int price) => cheapest = cheapest is { } c ? Math.Min(c, price) : price;
        _pumps.Clear();
        World.Current.GetComponentsInScene(_pumps, includeInactive: true);
        foreach (var pump in _pumps)
            if (pump.IsPresent() && ShowsPrice(pump.buyCanvas) && (pump.isElectric ? robotsOpen : !pump.isTesla || titansOpen)) Offer(pump.cost);
        _incubators.Clear();
        World.Current.GetComponentsInScene(_incubators, includeInactive: true);
        foreach (var incubator in _incubators)
            if (incubator.IsPresent() && incubator.incubatorVersion is 1 or 2 && ShowsPrice(incubator.buyCanvas)) Offer(incubator.cost);
        if (map.robotBuilder is { } builder && builder.IsPresent() && robotsOpen && ShowsPrice(builder.buyCanvas)) Offer((int)MathF.Ceiling(builder.cost));
        if (robotRoom.IsPresent() && !robotsOpen) Offer(robotRoom.cost);
        if (map.laboratoryTitan is { } titans && titans.IsPresent() && !titansOpen) Offer(titans.cost);
        return cheapest;
    }

    private static bool ShowsPrice(Component? sign) => sign.IsPresent() && sign.GameObject.ActiveInHierarchy;

    private readonly List<Lab.Pump> _pumps = new(16);
    private readonly List<Assembly.LaboratoryRobot> _robotRooms = new(1);
    private readonly List<Lab.Incubator> _incubators = new(8);

    private int Machines(DataManager data)
    {
        int owned = 0;
        foreach (var key in _machineKeys)
            if (Prefs.GetInt(data.GetKey(key), 0) == 1) owned++;
        return owned;
    }
}
