using System.Numerics;
using BenchmarkDotNet.Attributes;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Storage;

namespace HatchLab.Bench;

/// <summary>
/// A fight in the shipped game: the first scene from content/, ten creatures of the shipped templates (each with
/// its skill) against ten shipped enemies in the arena, stepped at 60 Hz on the fixed clock. Every fighter's life
/// is raised once the fight is on and topped up whenever it runs low, so the measured frames are a fight in full
/// swing (walking, hitting, damage numbers, skills, meteors, freezes) that never ends.
/// </summary>
[MemoryDiagnoser]
public class FightBench
{
    private const float FrameTime = 1f / 60f;
    // High enough that nobody falls between two top-ups, low enough for the life labels' cached numbers.
    private const int Endless = 9_999;
    private const int TopUpBelow = 5_000;

    private static readonly string[] CreatureNames =
        ["ForceHuman", "SpeedHuman", "LifeHuman", "SpeedForceHuman", "ForceLifeHuman", "SpeedDino", "LifeDino", "ForceMonster", "LifeMonster", "DinoMonster"];

    private static readonly string[] EnemyNames =
        ["Grunt", "Runner", "Brute", "Tank", "Spiker", "Elite", "Grunt", "Runner", "Brute", "BossOgre"];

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
        _world = World.Create();
        _world.LoadScene(content.LoadScene("Scenes/Main"));
        Step(2);
        var game = QvBehaviour.GAME!;
        game.menuHome.bPlay.Click();
        Step(1);

        var resources = QvBehaviour.RESOURCESMANAGER!;
        resources.enemyListLevel1.Clear();
        foreach (var name in EnemyNames) resources.enemyListLevel1.Add(content.LoadTemplate("Templates/Enemies/" + name)!.GetComponent<Enemy>()!);
        var queue = game.currentMapManager.laboratory!;
        var at = queue.Transform.Position;
        // Room in the queue for all ten.
        while (queue.stackList.Count < CreatureNames.Length)
        {
            var slot = new GameObject("BenchSlot" + queue.stackList.Count);
            slot.Transform.Position = at + new Vector3(-1.3f + 1.3f * (queue.stackList.Count % 3), 0f, 1.3f - 1.3f * (queue.stackList.Count / 3));
            queue.stackList.Add(slot.Transform);
        }
        for (int i = 0; i < CreatureNames.Length; i++)
        {
            var template = content.LoadTemplate("Templates/Creatures/" + CreatureNames[i])!.GetComponent<Creature>()!;
            EngineObject.Instantiate(template, at + new Vector3(-2f + 0.8f * (i % 5), 0f, -2f - 0.8f * (i / 5)), Quaternion.Identity);
        }
        Step(75);
        _fight = game.currentMapManager.fightManager!;
        _fight.InitializeFight();
        for (int i = 0; i < 600 && !_fight.IsFighting; i++) Step(1);
        if (!_fight.IsFighting || _fight.creatures.Count != 10 || _fight.enemies.Count != 10)
            throw new InvalidOperationException($"The bench fight did not start: {_fight.creatures.Count} creatures, {_fight.enemies.Count} enemies.");
        foreach (var c in _fight.creatures) c.life = c.initialLife = Endless;
        foreach (var e in _fight.enemies) e.life = e.initialLife = Endless;
        // Warm up: every pool and buffer reaches its working size, and every skill fires a few times.
        for (int i = 0; i < 60 * 40; i++) Frame();
        Console.WriteLine("// " + Census());
    }

    /// <summary>What the warm-up left, so a fight that fell apart shows in the log instead of a flattering figure.</summary>
    private string Census()
    {
        int attacking = _fight.creatures.Count(c => c.thirdPersonCharacter!.IsAttackAnime()) + _fight.enemies.Count(e => e.thirdPersonCharacter!.IsAttackAnime());
        int hurt = _fight.creatures.Count(c => c.life < Endless) + _fight.enemies.Count(e => e.life < Endless);
        return $"{_fight.creatures.Count} creatures, {_fight.enemies.Count} enemies, {attacking} attacking, {hurt} hurt, fighting={_fight.IsFighting}, {Time.FrameCount} frames stepped";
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
        TopUp(_fight.creatures);
        TopUp(_fight.enemies);
        _world.Step(FrameTime);
    }

    private static void TopUp<T>(List<T> fighters) where T : Fighter
    {
        for (int i = 0; i < fighters.Count; i++)
            if (fighters[i].life < TopUpBelow) fighters[i].life = Endless;
    }

    /// <summary>Bytes this thread allocates per frame over a long steady run, with the first frames that allocated.</summary>
    public static void ReportSteadyAllocation(int frames)
    {
        var bench = new FightBench();
        bench.Setup();
        var offenders = new List<(int Frame, long Bytes)>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long last = before;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            bench.Frame();
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != last && offenders.Count < 10) offenders.Add((i, now - last));
            last = now;
        }
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"Fight: {bytes} B over {frames} frames = {(double)bytes / frames:0.###} B/frame; {clock.Elapsed.TotalMilliseconds / frames:0.000} ms/frame; {bench.Census()}");
        foreach (var (frame, b) in offenders) Console.WriteLine($"  frame {frame}: {b} B");
        bench.Cleanup();
    }
}
