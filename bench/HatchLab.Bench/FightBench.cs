using System.Numerics;
using BenchmarkDotNet.Attributes;
using HatchLab.Assembly;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Desktop.App;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Storage;

namespace HatchLab.Bench;

/// <summary>
/// A fight in the shipped game: the first scene from content/, ten creatures of the shipped templates (each with
/// its skill) against ten shipped enemies in the arena, stepped at 60 Hz on the fixed clock. Every fighter's life
/// is raised once the fight is on and topped up whenever it runs low, so the measured frames are a fight in full
/// swing (walking, hitting, damage numbers, skills, meteors, freezes) that never ends. The side-room lineup puts
/// a titan (assembled from its heap in the titan room) and two robots (made by the robot builder) among the ten.
/// The crowd lineups are the hatched one grown to 40 and 80 a side (the same creatures and enemies over and over,
/// every creature with its skill), the arena given a place for each.
/// </summary>
[MemoryDiagnoser]
public class FightBench
{
    private const float FrameTime = 1f / 60f;
    // High enough that nobody falls between two top-ups, low enough for the life labels' cached numbers even after
    // a frame of heals.
    private const int Endless = 9_900;
    private const int TopUpBelow = 5_000;
    private const int CachedLives = 10_000;

    private static readonly string[] CreatureNames =
        ["ForceHuman", "SpeedHuman", "LifeHuman", "SpeedForceHuman", "ForceLifeHuman", "SpeedDino", "LifeDino", "ForceMonster", "LifeMonster", "DinoMonster"];

    private static readonly string[] EnemyNames =
        ["Grunt", "Runner", "Brute", "Tank", "Spiker", "Elite", "Grunt", "Runner", "Brute", "BossOgre"];

    /// <summary>Who fights: ten hatched creatures, seven beside a titan and two robots, or 40 or 80 hatched creatures.</summary>
    public enum Lineup { Creatures, TitanAndRobots, Creatures40, Creatures80 }

    [Params(Lineup.Creatures, Lineup.TitanAndRobots, Lineup.Creatures40, Lineup.Creatures80)]
    public Lineup lineup { get; set; } = Lineup.Creatures;

    private int Fighters => lineup switch { Lineup.Creatures40 => 40, Lineup.Creatures80 => 80, _ => 10 };
    private const int SideRoomFighters = 3;

    private World _world = null!;
    private FightManager _fight = null!;
    private string _save = "";

    [GlobalSetup]
    public void Setup()
    {
        Rand.Seed(7);
        _save = Path.Combine(Path.GetTempPath(), "hatchlab-fight-bench-" + Guid.NewGuid().ToString("N"));
        var content = GameContent.Open(ContentLibrary.FindDefaultRoot());
        Assets.Library = content;
        Prefs.Use(new PreferenceStore(_save));
        bool sideRooms = lineup == Lineup.TitanAndRobots;
        // Both side rooms open, as a player who has made robots and a titan has them: an open titan room lays its
        // heap when the scene starts, and robots leave an open robot room (a closed one walls them in).
        if (sideRooms)
        {
            Prefs.SetInt("LABORATORY_TITANS1", 1);
            Prefs.SetInt("LABORATORY_ROBOTS1", 1);
            Prefs.SetInt("INCUBATOR_ROBOT1", 1);
        }
        _world = World.Create();
        _world.LoadScene(content.LoadScene("Scenes/Main"));
        Step(2);
        var game = QvBehaviour.GAME!;
        game.menuHome.bPlay.Click();
        Step(1);

        var resources = QvBehaviour.RESOURCESMANAGER!;
        resources.enemyListLevel1.Clear();
        for (int i = 0; i < Fighters; i++)
            resources.enemyListLevel1.Add(content.LoadTemplate("Templates/Enemies/" + EnemyNames[i % EnemyNames.Length])!.GetComponent<Enemy>()!);
        // Places in the arena and the queue for all of them.
        BenchFight.MakeRoom(game.currentMapManager.fightManager!, Fighters);
        var queue = game.currentMapManager.laboratory!;
        var at = queue.Transform.Position;
        int hatched = sideRooms ? Fighters - SideRoomFighters : Fighters;
        for (int i = 0; i < hatched; i++)
        {
            var template = content.LoadTemplate("Templates/Creatures/" + CreatureNames[i % CreatureNames.Length])!.GetComponent<Creature>()!;
            EngineObject.Instantiate(template, at + new Vector3(-2f + 0.8f * (i % 5), 0f, -2f - 0.8f * (i / 5 % 10)), Quaternion.Identity);
        }
        if (sideRooms) SideRoomFightersJoin(game.currentMapManager);
        for (int i = 0; i < 60 * 60 && queue.creatures.Count < Fighters; i++) Step(1);
        _fight = game.currentMapManager.fightManager!;
        _fight.InitializeFight();
        for (int i = 0; i < 600 && !_fight.IsFighting; i++) Step(1);
        if (!_fight.IsFighting || _fight.creatures.Count != Fighters || _fight.enemies.Count != Fighters)
            throw new InvalidOperationException($"The bench fight did not start: {_fight.creatures.Count} creatures, {_fight.enemies.Count} enemies.");
        // A real fight meets its few hundred life values in its first hits; this one's lives wander over five
        // thousand (and a frame of heals past the top-up), so their labels' texts are made now rather than one by
        // one through the measured frames.
        for (int life = 0; life < CachedLives; life++) NumberTexts.Of(life);
        foreach (var c in _fight.creatures) c.life = c.initialLife = Endless;
        foreach (var e in _fight.enemies) e.life = e.initialLife = Endless;
        // Warm up: every pool and buffer reaches its working size, and every skill fires a few times.
        for (int i = 0; i < 60 * 120; i++) Frame();
        Console.WriteLine("// " + Census());
    }

    /// <summary>
    /// Two robots from the robot builder (the display robot's parts: the default one, then one of mixed versions) and
    /// a titan raised from its heap with a pump of each faculty, as its builder raises it, then brought alive.
    /// </summary>
    private void SideRoomFightersJoin(MapManager map)
    {
        var builder = map.robotBuilder!;
        builder.SpawnRobot();
        var display = builder.robot!;
        (display.currentArmsID, display.currentBodyID, display.currentFaceID, display.currentHeadID, display.currentLegsID) = (1, 2, 3, 4, 6);
        builder.SpawnRobot();
        var titan = BenchFight.BuildTitan(map);
        Step(60);
        titan.Activate();
        if (builder.robotsBuilt != 2) throw new InvalidOperationException($"The robot builder made {builder.robotsBuilt} robots.");
    }

    /// <summary>What the warm-up left, so a fight that fell apart shows in the log instead of a flattering figure.</summary>
    private string Census()
    {
        int attacking = _fight.creatures.Count(c => c.thirdPersonCharacter!.IsAttackAnime()) + _fight.enemies.Count(e => e.thirdPersonCharacter!.IsAttackAnime());
        int hurt = _fight.creatures.Count(c => c.life < Endless) + _fight.enemies.Count(e => e.life < Endless);
        int robots = _fight.creatures.Count(c => c.GetComponent<Robot>() is not null);
        int titans = _fight.creatures.Count(c => c.GetComponent<Titan>() is not null);
        return $"{lineup}: {_fight.creatures.Count} creatures ({robots} robots, {titans} titans), {_fight.enemies.Count} enemies, {attacking} attacking, {hurt} hurt, fighting={_fight.IsFighting}, {Time.FrameCount} frames stepped";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Prefs.Use(null);
        try { Directory.Delete(_save, recursive: true); } catch (IOException) { }
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) _world.Step(FrameTime);
    }

    [Benchmark]
    public void Frame()
    {
        // Heals have no ceiling: a life healed past the cached numbers is brought back too.
        BenchFight.TopUp(_fight.creatures, Endless, TopUpBelow);
        BenchFight.TopUp(_fight.enemies, Endless, TopUpBelow);
        _world.Step(FrameTime);
    }

    /// <summary>Bytes this thread allocates per frame over a long steady run, with the first frames that allocated.</summary>
    public static void ReportSteadyAllocation(int frames, Lineup lineup = Lineup.Creatures)
    {
        var bench = new FightBench { lineup = lineup };
        bench.Setup();
        // Made before the count starts, so the report's own objects are not counted.
        var offenders = new List<(int Frame, long Bytes)>(10);
        var clock = new System.Diagnostics.Stopwatch();
        // Bytes of each tenth of the run: a leftover that fades shows falling tenths, a cost of every frame does not.
        var tenths = new long[10];
        int tenth = Math.Max(1, frames / 10);
        int allocating = 0;
        double worstMs = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long last = before;
        clock.Start();
        for (int i = 0; i < frames; i++)
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            bench.Frame();
            worstMs = Math.Max(worstMs, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != last && offenders.Count < 10) offenders.Add((i, now - last));
            if (now != last) allocating++;
            tenths[Math.Min(9, i / tenth)] += now - last;
            last = now;
        }
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"Fight: {bytes} B over {frames} frames = {(double)bytes / frames:0.###} B/frame; {clock.Elapsed.TotalMilliseconds / frames:0.000} ms/frame, worst {worstMs:0.000} ms; {bench.Census()}");
        Console.WriteLine($"  {allocating} of {frames} frames allocated; by tenths of the run (B): " + string.Join(", ", tenths));
        foreach (var (frame, b) in offenders) Console.WriteLine($"  frame {frame}: {b} B");
        bench.Cleanup();
    }

    /// <summary>
    /// The cost of making fighters in a fight in full swing (the side-room lineup): a robot from the robot builder, and
    /// a copy of the titan's heap as its room lays one, each timed with the frame after it, <paramref name="count"/> times.
    /// </summary>
    public static void ReportMakingMidFight(int count)
    {
        var bench = new FightBench { lineup = Lineup.TitanAndRobots };
        bench.Setup();
        var map = QvBehaviour.GAME!.currentMapManager;
        var builder = map.robotBuilder!;
        var titanTemplate = QvBehaviour.RESOURCESMANAGER!.GetTitan()!;
        var robot = new List<double>(count);
        var titan = new List<double>(count);
        int collected = 0;
        for (int i = 0; i < count; i++)
        {
            for (int f = 0; f < 30; f++) bench.Frame();
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            int collections = GC.CollectionCount(0);
            builder.SpawnRobot();
            bench.Frame();
            robot.Add(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (GC.CollectionCount(0) != collections) collected++;
            for (int f = 0; f < 30; f++) bench.Frame();
            started = System.Diagnostics.Stopwatch.GetTimestamp();
            collections = GC.CollectionCount(0);
            var heap = EngineObject.Instantiate(titanTemplate, new Vector3(0f, -50f, 0f), Quaternion.Identity);
            bench.Frame();
            titan.Add(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (GC.CollectionCount(0) != collections) collected++;
            EngineObject.Destroy(heap.GameObject);
        }
        Console.WriteLine($"Robot made mid-fight, with its frame: median {Median(robot):0.000} ms, worst {robot.Max():0.000} ms ({count} robots): " + string.Join(" ", robot.Select(ms => ms.ToString("0.000"))));
        Console.WriteLine($"Titan heap copied mid-fight, with its frame: median {Median(titan):0.000} ms, worst {titan.Max():0.000} ms ({count} copies): " + string.Join(" ", titan.Select(ms => ms.ToString("0.000"))));
        Console.WriteLine($"  {collected} of the {2 * count} timed frames ran a garbage collection");
        Console.WriteLine("// " + bench.Census());
        bench.Cleanup();

        static double Median(List<double> values)
        {
            var sorted = values.Order().ToList();
            return sorted[sorted.Count / 2];
        }
    }
}
