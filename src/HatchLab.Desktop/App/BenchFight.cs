using System.Numerics;
using HatchLab.Assembly;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Desktop.Cli;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Storage;

namespace HatchLab.Desktop.App;

/// <summary>
/// The renderer's late fight (--bench-fight): the first scene with both side rooms open, a titan raised from its heap
/// and eight robots of mixed parts from the robot builder against nine elites and a boss in the arena, the fight
/// already in full swing when the first frame is drawn. Every life is raised and topped up each frame, so the fight
/// never ends; with the benchmark's fixed seed and step every run draws the same frames.
/// </summary>
internal static class BenchFight
{
    /// <summary>The seed of the benchmark's draws when --seed does not give one.</summary>
    public const int Seed = 7;
    private const int Robots = 8;
    private const int Fighters = Robots + 1;
    // High enough that nobody falls between two top-ups.
    private const int Endless = 9_900;
    private const int TopUpBelow = 5_000;
    // Stepped before the first frame: the robots walk to the queue, the fight starts and every skill fires a few times.
    private const int WarmUpSeconds = 20;
    private const float Step = GameApp.HeadlessStep;

    private static readonly string[] EnemyNames = ["Elite", "Elite", "Elite", "Elite", "BossOgre", "Elite", "Elite", "Elite", "Elite"];

    /// <summary>Builds the scene and starts the fight; the world then runs it through the game's own loop.</summary>
    public static void Build(LaunchOptions options)
    {
        var content = Assets.Library;
        // A player who has made robots and a titan has both rooms open: the titan room lays its heap when the scene
        // starts, and robots leave an open robot room.
        Prefs.SetInt("LABORATORY_TITANS1", 1);
        Prefs.SetInt("LABORATORY_ROBOTS1", 1);
        Prefs.SetInt("INCUBATOR_ROBOT1", 1);
        var world = World.Current;
        world.LoadScene(content.LoadScene("Scenes/Main"));
        Run(world, 2);
        var game = QvBehaviour.GAME ?? throw new InvalidOperationException("The first scene has no game.");
        game.menuHome.bPlay.Click();
        Run(world, 1);

        var map = game.currentMapManager;
        var fight = map.fightManager ?? throw new InvalidOperationException("The first scene has no arena.");
        var enemies = QvBehaviour.RESOURCESMANAGER!.enemyListLevel1;
        enemies.Clear();
        foreach (var name in EnemyNames)
            enemies.Add(content.LoadTemplate("Templates/Enemies/" + name)!.GetComponent<Enemy>()!);
        MakeRoom(fight, Fighters);
        var queue = map.laboratory!;

        var builder = map.robotBuilder!;
        builder.SpawnRobot();
        var display = builder.robot!;
        for (int i = 1; i < Robots; i++)
        {
            // Each robot of other part versions, as a player's collection comes to be.
            int v = i % 6 + 1;
            (display.currentArmsID, display.currentBodyID, display.currentFaceID, display.currentHeadID, display.currentLegsID) =
                (v, (v + 1) % 6 + 1, (v + 2) % 6 + 1, (v + 3) % 6 + 1, (v + 4) % 6 + 1);
            builder.SpawnRobot();
            Run(world, 20);
        }
        var titan = BuildTitan(map);
        Run(world, 60);
        titan.Activate();
        for (int i = 0; i < 60 * 60 && queue.creatures.Count < Fighters; i++) Run(world, 1);
        fight.InitializeFight();
        for (int i = 0; i < 600 && !fight.IsFighting; i++) Run(world, 1);
        int robots = fight.creatures.Count(c => c.GetComponent<Robot>() is not null);
        int titans = fight.creatures.Count(c => c.GetComponent<Titan>() is not null);
        if (!fight.IsFighting || robots != Robots || titans != 1 || fight.enemies.Count != EnemyNames.Length)
            throw new InvalidOperationException($"The bench fight did not start as built: fighting={fight.IsFighting}, {robots} robots, " +
                $"{titans} titans, {fight.enemies.Count} enemies.");
        // A real fight meets its few hundred life values in its first hits; these lives wander over five thousand, so
        // their labels' texts are made now rather than one by one through the measured frames.
        for (int life = 0; life <= Endless * 2; life++) NumberTexts.Of(life);
        foreach (var c in fight.creatures) c.life = c.initialLife = Endless;
        foreach (var e in fight.enemies) e.life = e.initialLife = Endless;
        new GameObject("BenchFightLives").AddComponent<EndlessLives>().Fight = fight;
        Run(world, 60 * WarmUpSeconds);
    }

    private static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(Step);
    }

    /// <summary>
    /// Room for <paramref name="fighters"/> a side: places in rows behind each arena layout's own, and slots in the
    /// laboratory's queue.
    /// </summary>
    internal static void MakeRoom(FightManager fight, int fighters)
    {
        foreach (var zone in fight.fightZones)
        {
            Grow(zone.playerTargets, -1f);
            Grow(zone.enemyTargets, 1f);
        }
        var queue = QvBehaviour.GAME!.currentMapManager.laboratory!;
        var at = queue.Transform.Position;
        while (queue.stackList.Count < fighters)
        {
            var slot = new GameObject("BenchSlot" + queue.stackList.Count);
            slot.Transform.Position = at + new Vector3(-1.3f + 1.3f * (queue.stackList.Count % 3), 0f, 1.3f - 1.3f * (queue.stackList.Count / 3));
            queue.stackList.Add(slot.Transform);
        }

        void Grow(List<Transform> places, float away)
        {
            var first = places[0];
            for (int i = places.Count; i < fighters; i++)
            {
                var place = new GameObject("BenchPlace" + i).Transform;
                place.Position = first.Position + new Vector3(-4.5f + 1.5f * (i % 7), 0f, away * 1.5f * (i / 7 % 6));
                place.Rotation = first.Rotation;
                places.Add(place);
            }
        }
    }

    /// <summary>The titan room's heap built with a pump of each faculty, as its builder builds it; it rises once activated.</summary>
    internal static Titan BuildTitan(MapManager map)
    {
        var titan = map.laboratoryTitan!.titan!.GetComponent<Titan>()!;
        titan.BuildLegs(FacultyType.Speed, true);
        titan.BuildBody(FacultyType.Life, true);
        titan.BuildArms(FacultyType.Force, true);
        titan.BuildHead(FacultyType.Force, true);
        TitanBuilder.SetFighterStats(titan);
        return titan;
    }

    /// <summary>Raises every life that ran low (or was healed past the endless one) back to it.</summary>
    internal static void TopUp<T>(List<T> fighters, int endless, int below) where T : Fighter
    {
        for (int i = 0; i < fighters.Count; i++)
            if (fighters[i].life < below || fighters[i].life > endless) fighters[i].life = endless;
    }

    /// <summary>Tops up every life each frame, so nobody falls and the fight never ends.</summary>
    private sealed class EndlessLives : Behaviour
    {
        public FightManager? Fight;

        protected override void Update()
        {
            if (Fight is null) return;
            TopUp(Fight.creatures, Endless, TopUpBelow);
            TopUp(Fight.enemies, Endless, TopUpBelow);
        }
    }
}
