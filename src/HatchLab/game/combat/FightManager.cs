using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Tweening;

namespace HatchLab.Combat;

/// <summary>
/// The arena: shows one of its layouts, marches the queued creatures to their positions, places the level's
/// enemies, starts the fight after a delay and hands out random targets to both sides. The fight is won three
/// seconds after the last enemy falls and lost the moment the last creature falls.
/// </summary>
public class FightManager : QvBehaviour
{
    public const float POSITION_DELAY = 1f;
    public const float WIN_DELAY = 3f;

    public List<FightZone> fightZones = new();
    [NonSerialized] public List<Enemy> enemies = new();
    /// <summary>The fighting creatures: the queue's own list, so creatures queued during a fight join it.</summary>
    [NonSerialized] public List<Creature> creatures = new();
    [Min(0)] public float timeBeforeStartFight = 2f;
    /// <summary>A fight in which nobody lands a hit for this long is lost: the creatures cannot reach the enemies.</summary>
    [Min(1)] public float stallSeconds = 90f;
    /// <summary>
    /// Tweens and delayed calls readied when a fight is set up, so its busiest moments (a meteor shower on every
    /// enemy while hits land) start them from the pools instead of making new ones.
    /// </summary>
    [Min(0)] public int readyTweens = 1024;
    [Min(0)] public int readyDelayedCalls = 768;
    /// <summary>Where a development fight puts the worker, so the camera looks at the arena.</summary>
    public Transform? devViewPoint;

    [NonSerialized] private FightZone? _currentFightZone;
    [NonSerialized] private IFightQueue? _laboratory;
    [NonSerialized] private bool _fighting;
    // From the launch until the fight is cleaned away: a second press of the fight button in that time (its panel
    // is still zooming out, or it was pressed behind an advertisement) starts nothing.
    [NonSerialized] private bool _underWay;
    // Set by the first side to fall: a kill landing later (a meteor still falling when the last creature fell) changes
    // nothing, and a creature falling while the win is on its way does not turn it into a loss.
    [NonSerialized] private bool _decided;
    [NonSerialized] private int _cleanings;
    [NonSerialized] private float _lastHitTime;
    [NonSerialized] private Action? _sendToPositions;
    [NonSerialized] private Action? _startFight;
    [NonSerialized] private Action? _win;

    public FightZone? CurrentFightZone => _currentFightZone;

    /// <summary>The current or last fight's lineup and earnings, read by the result cards.</summary>
    public FightTally Tally { get; } = new();

    /// <summary>From the start delay's end until one side is gone.</summary>
    public bool IsFighting => _fighting;

    /// <summary>From the launch until the fight is cleaned away.</summary>
    public bool IsUnderWay => _underWay;

    /// <summary>How many fights were cleaned away: what was set off in an earlier fight can tell it is over.</summary>
    public int Cleanings => _cleanings;

    protected override void Awake()
    {
        base.Awake();
        _sendToPositions = SendCreaturesToPositions;
        _startFight = StartFight;
        _win = () => GAME?.Win();
    }

    protected override void Start()
    {
        _laboratory = Queue();
        SetFightZoneSkin();
    }

    protected override void Update()
    {
        if (!_fighting || Time.GameTime - _lastHitTime < stallSeconds) return;
        Log.Warning($"Fight lost: no fighter landed a hit for {stallSeconds:0} s; the creatures cannot reach the enemies.");
        Lost();
    }

    private IFightQueue? Queue() => GAME.IsPresent() ? GAME.currentMapManager?.FightQueue : null;

    /// <summary>Shows one arena layout at random and hides the others.</summary>
    public void SetFightZoneSkin()
    {
        foreach (var zone in fightZones)
        {
            if (!zone.IsPresent()) continue;
            zone.SetLight(false);
            zone.GameObject.SetActive(false);
        }
        if (fightZones.Count == 0)
        {
            Log.Error("The fight manager has no arena layout.");
            return;
        }
        _currentFightZone = fightZones[Rand.Range(0, fightZones.Count)];
        _currentFightZone.GameObject.SetActive(true);
    }

    /// <summary>Launches a fight with the queued creatures against the current level's enemies.</summary>
    public void InitializeFight()
    {
        if (_underWay)
        {
            Log.Info("The fight is already under way; the second launch is ignored.");
            return;
        }
        _underWay = true;
        _decided = false;
        Tally.Reset();
        _laboratory ??= Queue();
        ReadyPools();
        SetFightZoneSkin();
        _currentFightZone?.SetLight(true);
        TakeFightPosition();
        SpawnEnemies();
        ReadyNumberTexts();
        ReadySoundSources();
        ReadyDrops();
        if (GAME.IsPresent() && GAME.currentMapManager?.robotBuilder is { } builder && builder.IsPresent() && builder.IsActiveAndEnabled)
            builder.ReadySpares();
        _laboratory?.ResetButton();
        InvokeCallback(timeBeforeStartFight, _startFight);
    }

    private void ReadyPools()
    {
        Tweens.Prewarm(readyTweens);
        World.Current.PrewarmDelayedCalls(readyDelayedCalls);
        DamageTexts.Prewarm();
    }

    // The impact frames of the attack clips hit once or twice as hard as the fighter's force.
    private const int HIT_FACTORS = 2;

    /// <summary>The life and damage texts the fighters of this fight show as they hit and are hit, made now rather than at the hits.</summary>
    private void ReadyNumberTexts()
    {
        int highest = 0;
        foreach (var c in creatures)
            if (c.IsPresent()) highest = ReadyHitTexts(c, highest);
        foreach (var e in enemies)
            if (e.IsPresent()) highest = ReadyHitTexts(e, highest);
        NumberTexts.PrewarmUpTo(highest);
    }

    private static int ReadyHitTexts(Fighter f, int highestLife)
    {
        for (int factor = 1; factor <= HIT_FACTORS; factor++) NumberTexts.Loss(f.force * factor);
        return Math.Max(highestLife, f.life);
    }

    /// <summary>Sound sources for every fighter's own sounds and its skill's, made now rather than at their first hits.</summary>
    private void ReadySoundSources() =>
        QVMANAGER?.soundManager?.PrewarmEffectSources(
            (Fighter.SOUNDS_OF_A_FIGHTER + SkillManager.SKILL_SOUNDS) * creatures.Count + Fighter.SOUNDS_OF_A_FIGHTER * enemies.Count);

    // The hits and ends the fighters show, each a self-ending effect: a fight holds about one of each per fighter at once.
    private static readonly string[] HitEffects = ["SimpleHit", "RedHitImpact", "JumpImpact", "SlashRed", Fighter.POOF];

    /// <summary>The coins the enemies drop and the hit effects of the fighters, put away ready before the first blow.</summary>
    private void ReadyDrops()
    {
        if (RESOURCESMANAGER?.moneyPref is { } coin && coin.IsPresent())
            Players.Coins.Prewarm(coin, Enemy.COINS_DROPPED * enemies.Count);
        if (!GAME.IsPresent() || !GAME.fxTool.IsPresent()) return;
        int fighters = creatures.Count + enemies.Count;
        foreach (var name in HitEffects) GAME.fxTool.Prewarm(name, fighters);
    }

    private void StartFight()
    {
        _fighting = true;
        _lastHitTime = Time.GameTime;
        Log.Info($"Fight: {creatures.Count} creatures against {enemies.Count} enemies in '{_currentFightZone?.Name}'.");
        var upgrade = GAME.IsPresent() ? GAME.currentMapManager?.upgradePrepareFightZone : null;
        bool queueFull = _laboratory is not null && !_laboratory.GetStackTransform().IsPresent();
        Tally.LineUp(creatures.Count, enemies.Count, queueFull, upgrade.IsPresent() && upgrade.GameObject.ActiveSelf);
        EnemiesGoToFight();
        CreaturesGoToFight();
    }

    public void TakeFightPosition()
    {
        _laboratory?.OpenGate();
        if (_laboratory is not null) creatures = _laboratory.creatures;
        InvokeCallback(POSITION_DELAY, _sendToPositions);
    }

    private void SendCreaturesToPositions()
    {
        var targets = _currentFightZone?.playerTargets;
        if (targets is null) return;
        // Creatures beyond the positions keep their queue slot until the fight starts.
        for (int i = 0; i < creatures.Count && i < targets.Count; i++)
            if (creatures[i].IsPresent()) creatures[i].GoToTarget(targets[i]);
    }

    public void SpawnEnemies()
    {
        if (!RESOURCESMANAGER.IsPresent() || _currentFightZone is null) return;
        var list = RESOURCESMANAGER.GetEnemyListOfCurrentLevel(0);
        var targets = _currentFightZone.enemyTargets;
        int round = RESOURCESMANAGER.GetReplayRound();
        if (round > 0)
            Log.Info($"The lists of levels 25 to 29 come round again (round {round}): their enemies are stronger each round.");
        if (list.Count > targets.Count)
            Log.Warning($"Arena layout '{_currentFightZone.Name}' has {targets.Count} enemy positions for {list.Count} enemies; the rest stay out.");
        for (int i = 0; i < list.Count && i < targets.Count; i++)
        {
            if (!list[i].IsPresent()) continue;
            var enemy = Instantiate(list[i], targets[i].Position, targets[i].Rotation);
            RESOURCESMANAGER.StrengthenForReplay(enemy);
            if (GAME.IsPresent() && GAME.fxTool.IsPresent())
                GAME.fxTool.PlayNGetVfx(Fighter.POOF, enemy.Transform.Position, System.Numerics.Quaternion.Identity, 1f);
            enemies.Add(enemy);
        }
    }

    public void CreaturesGoToFight()
    {
        for (int i = 0; i < creatures.Count; i++)
        {
            var c = creatures[i];
            c.SetFightOn();
            c.GoToFight();
        }
    }

    public void EnemiesGoToFight()
    {
        for (int i = 0; i < enemies.Count; i++) enemies[i].GoToFight();
    }

    public Enemy? GetEnemyTarget() => enemies.Count == 0 ? null : enemies[Rand.Range(0, enemies.Count)];

    public Creature? GetCreatureTarget() => creatures.Count == 0 ? null : creatures[Rand.Range(0, creatures.Count)];

    /// <summary>A hit landed: the fight is moving.</summary>
    public void NoteHit() => _lastHitTime = Time.GameTime;

    /// <summary>A fallen enemy dropped a coin for the worker.</summary>
    public void NoteCoinDropped(int value) => Tally.moneyEarned += value;

    public void RemoveEnemy(Enemy enemy)
    {
        enemies.Remove(enemy);
        _lastHitTime = Time.GameTime;
        CreaturesGoToFight();
        if (enemies.Count > 0 || !_underWay || _decided) return;
        _decided = true;
        _fighting = false;
        Log.Info("Fight won: the last enemy fell.");
        InvokeCallback(WIN_DELAY, _win);
        for (int i = 0; i < creatures.Count; i++) creatures[i].SetAnimationWin();
    }

    public void RemoveCreature(Creature creature)
    {
        creatures.Remove(creature);
        _lastHitTime = Time.GameTime;
        EnemiesGoToFight();
        if (creatures.Count > 0)
        {
            CreaturesGoToFight();
            return;
        }
        if (!_underWay || _decided) return;
        Log.Info("Fight lost: the last creature fell.");
        Lost();
    }

    private void Lost()
    {
        _decided = true;
        _fighting = false;
        GAME?.Lose();
        for (int i = 0; i < enemies.Count; i++) enemies[i].thirdPersonCharacter?.SetAnimWin();
    }

    /// <summary>Destroys both sides (the queue's list is emptied with the fight's) and lays a new titan heap.</summary>
    public void CleanFight()
    {
        // The start, the march to the positions and an announced win belong to this fight: none may reach the next.
        StopAllRoutines();
        _fighting = false;
        _underWay = false;
        _decided = false;
        _cleanings++;
        Tally.Reset();
        _currentFightZone?.SetLight(false);
        foreach (var enemy in enemies)
            if (enemy.IsPresent()) Destroy(enemy.GameObject);
        enemies.Clear();
        foreach (var creature in creatures)
            if (creature.IsPresent()) Destroy(creature.GameObject);
        creatures.Clear();
        // The titan fought (or still lies as a heap): it goes, and a fresh heap waits for the next one.
        var titanRoom = GAME.IsPresent() ? GAME.currentMapManager?.laboratoryTitan : null;
        if (!titanRoom.IsPresent()) return;
        titanRoom.ClearTitan();
        titanRoom.SpawnTitan();
    }

    /// <summary>
    /// Development fight: hatches one creature of each listed template beside the queue (they walk to their slots
    /// as hatched ones do) and launches the fight once they have joined the queue. When the side rooms are open a
    /// robot from the robot builder and the titan join them.
    /// </summary>
    public void DevFight()
    {
        var queue = _laboratory ?? Queue();
        var resources = RESOURCESMANAGER;
        if (queue is not Component owner || !resources.IsPresent()) return;
        Creature?[] templates = [resources.ForceHuman, resources.SpeedDino, resources.LifeMonster];
        // The robot and the titan take the places of hatched creatures, so all fit the first level's queue.
        int hatched = Math.Max(1, templates.Length - SideRoomFightersJoin());
        var at = owner.Transform.Position;
        for (int i = 0; i < hatched; i++)
        {
            var template = templates[i];
            if (!template.IsPresent()) continue;
            Instantiate(template, at + new System.Numerics.Vector3(-1.5f + 1.5f * i, 0f, -1.5f), System.Numerics.Quaternion.Identity);
        }
        // Hatched creatures walk to the queue a second after they appear.
        InvokeCallback(Creature.QUEUE_DELAY + 0.5f, InitializeFight);
        if (devViewPoint.IsPresent() && PLAYER.IsPresent())
        {
            PLAYER.Transform.Position = devViewPoint.Position;
            PLAYER.Transform.Rotation = devViewPoint.Rotation;
        }
    }

    /// <summary>
    /// The robot builder makes a robot of its display parts and a titan still lying as a heap rises at once; returns
    /// how many joined.
    /// </summary>
    private int SideRoomFightersJoin()
    {
        var map = GAME.IsPresent() ? GAME.currentMapManager : null;
        if (map is null) return 0;
        int joined = 0;
        if (map.robotBuilder.IsPresent() && DATAMANAGER.IsPresent() && DATAMANAGER.IsLaboratoryRobotsUnlocked())
        {
            map.robotBuilder.SpawnRobot();
            joined++;
        }
        var room = map.laboratoryTitan;
        if (!room.IsPresent() || !room.titan.IsPresent() || room.titan.GetComponent<Assembly.Titan>() is not { IsAlive: false } titan) return joined;
        titan.BuildLegs(FacultyType.Speed, false);
        titan.BuildBody(FacultyType.Life, false);
        titan.BuildArms(FacultyType.Force, false);
        titan.BuildHead(FacultyType.Speed, false);
        Assembly.TitanBuilder.SetFighterStats(titan);
        titan.Activate();
        return joined + 1;
    }
}
