using System.Numerics;
using HatchLab.Assembly;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.Storage;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Combat;

/// <summary>
/// A built robot and an assembled titan of the shipped templates fight beside two hatched creatures in the shipped
/// arena. Only one kind of fighter keeps its force, so a won fight shows that its hits landed. They move like the
/// hatched creatures: they stride to the queue, breathe while they wait in it and swing when they attack; the titan's
/// pieces ride its bones, the robot's part models turn their pose groups from the robot's animator.
/// </summary>
public sealed class SideRoomFightTests : IDisposable
{
    private readonly ShippedGame _game = new(seed: 5);

    public SideRoomFightTests()
    {
        QvBehaviour.GAME!.menuHome.bPlay.Click();
        Step(1);
    }

    public void Dispose() => _game.Dispose();

    private void Step(int frames) => _game.Step(frames);

    private static MapManager Map => QvBehaviour.GAME!.currentMapManager;

    /// <summary>Opens the titan room; its titan lies as a heap.</summary>
    private Titan OpenTitanRoom()
    {
        Prefs.SetInt("LABORATORY_TITANS1", 1);
        var room = Map.laboratoryTitan!;
        room.SetUnlock();
        Step(2);
        return room.titan!.GetComponent<Titan>()!;
    }

    /// <summary>Opens the titan room and raises its heap as the builder does: four parts, the stats, then life.</summary>
    private Titan AssembleTitan(FacultyType faculty) => Raise(OpenTitanRoom(), faculty);

    private Titan Raise(Titan titan, FacultyType faculty)
    {
        titan.BuildLegs(faculty, true);
        titan.BuildBody(faculty, true);
        titan.BuildArms(faculty, true);
        titan.BuildHead(faculty, true);
        TitanBuilder.SetFighterStats(titan);
        Step(60);
        titan.Activate();
        return titan;
    }

    public enum Hitter { Titan, Robot }

    [Fact]
    public void A_robot_built_from_one_made_ahead_wakes_as_a_robot_copied_at_the_build_and_a_stale_one_is_passed_over()
    {
        var builder = Map.robotBuilder!;
        var display = builder.robot!;
        (display.currentArmsID, display.currentBodyID, display.currentFaceID, display.currentHeadID, display.currentLegsID) = (1, 2, 3, 4, 6);
        builder.ReadySpares();
        Assert.Equal(RobotBuilder.SPARES, builder.spareCount);
        var waiting = _game.World.Roots.Where(r => !r.IsDestroyed && !r.ActiveSelf && r.GetComponent<Robot>() is not null).ToList();
        Assert.Equal(RobotBuilder.SPARES, waiting.Count);

        builder.SpawnRobot();
        var built = _game.World.Roots.Single(r => waiting.Contains(r) && r.ActiveSelf);
        var at = built.Transform;
        var copied = EngineObject.Instantiate(builder.GetRobot()!, at.Position, at.Rotation).GameObject;
        Assert.Equal(Snapshot(copied), Snapshot(built));
        Assert.Equal(RobotBuilder.SPARES - 1, builder.spareCount);

        // Parts rebuilt since the spares were made: the build copies the template and leaves them waiting.
        display.currentLegsID = 5;
        builder.SpawnRobot();
        Assert.Equal(RobotBuilder.SPARES - 1, builder.spareCount);
        Assert.Equal(5, _game.World.Roots.Last(r => !r.IsDestroyed && r.ActiveSelf && r.GetComponent<Robot>() is not null).GetComponent<Robot>()!.currentLegsID);
        builder.ReadySpares();
        Assert.Equal(RobotBuilder.SPARES, builder.spareCount);
        Step(1);
        Assert.Equal(RobotBuilder.SPARES, _game.World.Roots.Count(r => !r.IsDestroyed && !r.ActiveSelf && r.GetComponent<Robot>() is not null));
    }

    /// <summary>Every object's name, activity and local pose and every component's public values, down the tree.</summary>
    private static List<string> Snapshot(GameObject root)
    {
        var lines = new List<string>();
        void Walk(GameObject go, string path)
        {
            var t = go.Transform;
            lines.Add($"{path} active={go.ActiveSelf} at={t.LocalPosition} turn={t.LocalRotation} scale={t.LocalScale}");
            foreach (var c in go.GetComponents<Component>())
                foreach (var f in c.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                    if (f.FieldType.IsValueType || f.FieldType == typeof(string))
                        lines.Add($"{path}/{c.GetType().Name}.{f.Name}={f.GetValue(c)}");
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject, path + "/" + t.GetChild(i).GameObject.Name);
        }
        Walk(root, root.Name);
        return lines;
    }

    [Theory]
    [InlineData(Hitter.Titan)]
    [InlineData(Hitter.Robot)]
    public void A_robot_and_a_titan_fight_beside_the_creatures_to_a_win_and_the_titan_room_lays_a_new_heap(Hitter hitter)
    {
        var game = QvBehaviour.GAME!;
        var titan = AssembleTitan(FacultyType.Speed);
        var lab = Map.laboratory!;
        var at = lab.Transform.Position;
        // The first level's queue has three slots; this fight needs four.
        var slot = new GameObject("FourthSlot");
        slot.Transform.Position = at + new Vector3(1.3f, 0f, 0f);
        lab.stackList.Add(slot.Transform);
        var creatures = new List<Creature>();
        foreach (var name in new[] { "ForceHuman", "LifeDino" })
        {
            var template = _game.Content.LoadTemplate("Templates/Creatures/" + name)!.GetComponent<Creature>()!;
            creatures.Add(EngineObject.Instantiate(template, at + new Vector3(-1f + 2f * creatures.Count, 0f, -2f), Quaternion.Identity));
        }
        var builder = Map.robotBuilder!;
        int robotsBefore = builder.robotsBuilt;
        builder.SpawnRobot();
        Assert.Equal(robotsBefore + 1, builder.robotsBuilt);
        Step(60 * 3);
        var robot = lab.creatures.Single(c => c.GetComponent<Robot>() is not null);
        Assert.Contains(titan.creature!, lab.creatures);
        Assert.Equal(4, lab.creatures.Count);

        // Everyone outlasts the enemies; all but the chosen kind fight on with no force and no skill.
        foreach (var c in lab.creatures)
        {
            c.life = c.initialLife = 100_000;
            bool hits = hitter == Hitter.Titan ? c == titan.creature : c == robot;
            if (hits) continue;
            c.force = 0;
            if (c.skillManager.IsPresent()) EngineObject.Destroy(c.skillManager);
            c.skillManager = null;
        }
        Map.fightManager!.InitializeFight();
        int frames = 0;
        bool titanAttacked = false, robotAttacked = false;
        while (game.state == Game.States.Playing && frames++ < 60 * 240)
        {
            Step(1);
            titanAttacked |= titan.creature!.IsPresent() && titan.creature.thirdPersonCharacter!.IsAttackAnime();
            robotAttacked |= robot.IsPresent() && robot.thirdPersonCharacter!.IsAttackAnime();
        }
        var enemy = Map.fightManager.enemies.FirstOrDefault();
        Assert.True(game.state == Game.States.Win,
            $"{game.state} after {frames} frames; {Map.fightManager.enemies.Count} enemies left, the first with {enemy?.life} life");
        Assert.True(titanAttacked, "the titan never attacked");
        Assert.True(robotAttacked, "the robot never attacked");
        Assert.Contains(titan.creature!, Map.fightManager.creatures);

        // What the win screen does first (its Next button may wait behind an interstitial).
        var room = Map.laboratoryTitan!;
        var titanBuilder = room.titanBuilder!.GetComponent<TitanBuilder>()!;
        Map.fightManager.CleanFight();
        Step(2);
        Assert.True(titan.GameObject.IsDestroyed);
        var heap = room.titan!.GetComponent<Titan>()!;
        Assert.NotSame(titan, heap);
        Assert.Same(heap, titanBuilder.titan);
        Assert.Equal(0, titanBuilder._currentStep);
        Assert.False(heap.navMeshAgent!.Enabled);
        Assert.Equal(FacultyType.Placebo, heap.legsFacultyType);
        Assert.Equal(4, heap.intialLegsTransform.Count);
        Assert.Empty(lab.creatures);
    }

    [Fact]
    public void A_development_fight_with_the_side_rooms_open_brings_a_robot_and_raises_the_titan()
    {
        Prefs.SetInt("LABORATORY_ROBOTS1", 1);
        Prefs.SetInt("LABORATORY_TITANS1", 1);
        Map.laboratoryTitan!.SetUnlock();
        Step(2);
        var titan = Map.laboratoryTitan.titan!.GetComponent<Titan>()!;
        Assert.False(titan.IsAlive);

        QvBehaviour.GAME!.DevFight();
        Step(60 * 3);

        var fighters = Map.fightManager!.creatures;
        Assert.True(titan.IsAlive);
        Assert.Contains(titan.creature!, fighters);
        Assert.Contains(fighters, c => c.GetComponent<Robot>() is not null);
        Assert.NotEqual(FacultyType.Placebo, titan.legsFacultyType);
    }

    private static float Degrees(Quaternion q) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(q.W))) * 180f / MathF.PI;

    private static Transform Bone(Titan titan, string path) => titan.Transform.Find(path)!;

    /// <summary>Largest turn (degrees) of <paramref name="turning"/> and the spread of the height of <paramref name="rising"/> over <paramref name="frames"/> frames.</summary>
    private (float Turn, float Rise) Watch(int frames, Transform turning, Transform rising)
    {
        float turn = 0f, low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < frames; i++)
        {
            Step(1);
            turn = MathF.Max(turn, Degrees(turning.LocalRotation));
            low = MathF.Min(low, rising.LocalPosition.Y);
            high = MathF.Max(high, rising.LocalPosition.Y);
        }
        return (turn, high - low);
    }

    [Fact]
    public void The_titan_lies_still_as_a_heap_then_strides_to_the_queue_breathes_there_and_swings_its_fists()
    {
        var titan = OpenTitanRoom();
        var skeleton = Bone(titan, "Skeleton");
        var leg = Bone(titan, "Skeleton/LegL");
        var arm = Bone(titan, "Skeleton/Spine/ArmR");
        float restHeight = skeleton.LocalPosition.Y;

        // A heap keeps its bones at rest: the assembled pose the pieces return to is measured from them.
        var heap = Watch(120, leg, skeleton);
        Assert.Equal(0f, heap.Turn, 0.01f);
        Assert.Equal(0f, heap.Rise, 0.0001f);

        Raise(titan, FacultyType.Speed);

        var walk = Watch(60 * 2, leg, skeleton);
        Assert.True(walk.Turn > 10f, $"the legs swung {walk.Turn}° on the way to the queue");

        var queue = Map.laboratory!;
        for (int i = 0; i < 60 * 60 && !queue.creatures.Contains(titan.creature!); i++) Step(1);
        Assert.Contains(titan.creature!, queue.creatures);
        Step(60 * 20);
        var idle = Watch(60 * 2, leg, skeleton);
        Assert.True(idle.Rise > 0.01f, $"the titan rose {idle.Rise} while it waited");
        Assert.True(idle.Turn < 5f, $"the legs swung {idle.Turn}° while it stood");

        // The pieces sit where they were made on their bones, so they move with them.
        Assert.Same(arm, titan.arms[2].Transform.Parent);
        titan.thirdPersonCharacter!.StartAnimAttack(0.5f);
        var punch = Watch(90, arm, skeleton);
        Assert.True(punch.Turn > 60f, $"the punching arm turned {punch.Turn}°");
        Assert.NotEqual(restHeight, skeleton.LocalPosition.Y);
    }

    [Fact]
    public void A_built_robot_steps_to_the_queue_and_breathes_there()
    {
        var builder = Map.robotBuilder!;
        // What the builder's SpawnRobot makes, kept in hand.
        var fighter = EngineObject.Instantiate(builder.GetRobot()!, builder.spawner!.Position, Quaternion.Identity);
        Step(2);
        var robot = fighter.GetComponent<Robot>()!;
        var legs = robot.Version(RobotPart.Legs, robot.currentLegsID)!.GetComponent<ShapeModel>()!;
        var body = robot.Version(RobotPart.Body, robot.currentBodyID)!.GetComponent<ShapeModel>()!;

        float Spread(ShapeModel model, int frames, Func<Matrix4x4, float> read)
        {
            float low = float.MaxValue, high = float.MinValue;
            for (int i = 0; i < frames; i++)
            {
                Step(1);
                float v = read(model.PartMatrix(0));
                low = MathF.Min(low, v);
                high = MathF.Max(high, v);
            }
            return high - low;
        }

        // It sets off a second after it is made; a leg's foot end then swings forward and back: its up axis tilts.
        Step(60);
        float stride = Spread(legs, 60, m => m.M23);
        Assert.True(stride > 0.05f, $"the leg tilted by {stride} on the way to the queue");

        var queue = Map.laboratory!;
        for (int i = 0; i < 60 * 30 && !queue.creatures.Contains(fighter); i++) Step(1);
        Assert.Contains(fighter, queue.creatures);
        Step(60 * 5);
        float breath = Spread(body, 60 * 3, m => m.M42);
        Assert.True(breath > 0.005f, $"the body rose {breath} while it waited");
    }
}
