using System.Numerics;
using HatchLab.Assembly;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Storage;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Combat;

/// <summary>
/// A built robot and an assembled titan of the shipped templates fight beside two hatched creatures in the shipped
/// arena. Only one kind of fighter keeps its force, so a won fight shows that its hits landed.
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

    /// <summary>Opens the titan room and raises its heap as the builder does: four parts, the stats, then life.</summary>
    private Titan AssembleTitan(FacultyType faculty)
    {
        Prefs.SetInt("LABORATORY_TITANS1", 1);
        var room = Map.laboratoryTitan!;
        room.SetUnlock();
        Step(2);
        var titan = room.titan!.GetComponent<Titan>()!;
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
}
