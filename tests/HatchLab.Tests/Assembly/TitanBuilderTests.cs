/*
 * Checks the titan's assembly and the rooms bought with coins, one test class for each. In the
 * first, every accepted pump advances the builder's _currentStep, raises a part of the titan and
 * is let go a second after landing; the fourth finishes the titan and wakes it. In the second,
 * rooms start from a scene price or from what the save holds, take one coin per ProcessBuy, and
 * open their walls once unlocked. Both build objects while inactive and then step a frame, because
 * components read their wiring as they start.
 */
using System.Numerics;
using HatchLab.Assembly;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Randomness;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Assembly;

public sealed class TitanBuilderTests : IDisposable
{
    private readonly HatcheryScene _scene = new(tutorialFinished: true);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Frames at 60 a second, rounded so that a float product just under an integer does not lose a
    /// frame to the cast.
    /// </summary>
    private void Seconds(float s) => _scene.Step((int)MathF.Round(s * 60f));

    /// <summary>
    /// Gives a started builder with one socket and a titan whose heap is laid: the titan lays it on
    /// its first frame, which the step at the end runs.
    /// </summary>
    private (TitanBuilder builder, Titan titan) Builder()
    {
        var titan = TitanFixture.Create(new Vector3(5, 0, 5));
        var incubator = _scene.AddIncubator(version: 4, sockets: 1, cost: 1, screens: 0);
        var go = incubator.GameObject;
        // Inactive while it is wired, so the builder starts with its connector and titan already
        // set.
        go.SetActive(false);
        var builder = go.AddComponent<TitanBuilder>();
        builder.connector = incubator.incubatorConnectors[0];
        builder.titan = titan;
        go.SetActive(true);
        _scene.Step();
        return (builder, titan);
    }

    [Fact]
    public void Each_pump_raises_the_next_part_and_its_hose_returns_a_second_after_the_part_landed()
    {
        var (builder, titan) = Builder();
        var pump = _scene.AddPump(FacultyType.Force);
        Seconds(0.5f);
        Rand.Seed(5);
        // Predicts the builder's own draws: four leg pieces, each taking a random 0.5 to 1 times a
        // quarter second, so the legs need between 0.5 and 1 second in all.
        float legs = Enumerable.Range(0, 4).Sum(_ => Rand.Range(0.5f, 1f) * 0.25f);
        // Seeded again so that the builder draws the same four numbers. Any other draw between
        // here and the plug would shift them and break the timing below.
        Rand.Seed(5);

        HatcheryScene.Plug(builder.incubator!, 0, pump);

        Assert.Equal(1, builder._currentStep);
        Assert.True(builder._isBuilding);
        Assert.Equal(FacultyType.Force, titan.legsFacultyType);
        // Stops just short of the release. If the legs took 0.75 seconds, that would be 105 - 1 =
        // 104 frames with the pump still held, and the two frames after it would pass the moment.
        _scene.Step((int)MathF.Floor((legs + 1f) * 60f) - 1);
        Assert.Same(pump, builder.connector!.pump);
        _scene.Step(2);
        Assert.Null(builder.connector.pump);
        Assert.False(builder._isBuilding);
        Assert.Same(pump.pumpToolTarget, pump.pumpTool!.Transform.Parent);
    }

    [Fact]
    public void The_fourth_pump_gives_the_fighter_its_stats_and_the_titan_wakes_and_queues()
    {
        var (builder, titan) = Builder();
        var faculties = new[] { FacultyType.Force, FacultyType.Force, FacultyType.Speed, FacultyType.Life };
        foreach (var faculty in faculties)
        {
            HatcheryScene.Plug(builder.incubator!, 0, _scene.AddPump(faculty));
            // Checked straight after each plug, the fourth included: the titan must not walk while
            // its last part is still rising.
            Assert.False(titan.navMeshAgent!.Enabled);
            // Longer than the slowest legs, at most one second to land and one more for the hose,
            // so the socket is free for the next pump.
            Seconds(2.5f);
        }

        Assert.Equal((14, 1, 800), (titan.creature!.force, titan.creature.speed, titan.creature.life));
        Assert.True(titan.navMeshAgent!.Enabled);
        Assert.True(titan.creature.canvasLife!.GameObject.ActiveSelf);
        Assert.Contains(titan.creature, _scene.Lab.creatures);
        Assert.Equal(1, builder.titansAssembled);
        // Gives the pieces time to finish returning before their places are compared.
        Seconds(0.5f);
        // Back on the skeleton, where they started.
        for (int i = 0; i < titan.legs.Count; i++)
        {
            Assert.Same(titan.intialLegsTransform[i], titan.legs[i].Transform.Parent);
            // A tolerance, because the pieces are moved by float arithmetic and need not end on
            // exactly the same bits.
            Assert.True(Vector3.Distance(titan.intialLegsPosition[i], titan.legs[i].Transform.LocalPosition) < 1e-3f);
        }
    }

    [Fact]
    public void A_pump_plugged_while_a_part_rises_is_ignored_and_a_fifth_pump_builds_nothing()
    {
        var (builder, titan) = Builder();
        HatcheryScene.Plug(builder.incubator!, 0, _scene.AddPump(FacultyType.Force));
        // A different pump takes the socket mid-step: no second step starts.
        builder.connector!.pump = _scene.AddPump(FacultyType.Life);
        Assert.Equal(1, builder._currentStep);
        Seconds(2.5f);
        // The release empties the socket whichever pump is in it, here the Life pump that started
        // nothing.
        Assert.Null(builder.connector.pump);

        // The first three pumps do steps 2 to 4 and so finish the titan; the last is the fifth,
        // with no part left to raise.
        for (int i = 0; i < 4; i++)
        {
            HatcheryScene.Plug(builder.incubator!, 0, _scene.AddPump(FacultyType.Speed));
            Seconds(2.5f);
        }
        // The fifth pump is still counted and its hose still let go, so the step runs past the
        // four parts. The ignored Life pump was not counted.
        Assert.Equal(5, builder._currentStep);
        Assert.Equal(FacultyType.Speed, titan.headFacultyType);
        Assert.Null(builder.connector.pump);
    }
}

/// <summary>
/// Covers buying, saving and refilling of the laboratory rooms; the rooms of one test share the
/// scene's save, which is how a restart is played out.
/// </summary>
public sealed class LaboratoryRoomTests : IDisposable
{
    private readonly HatcheryScene _scene = new(tutorialFinished: true);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Builds and starts a room of the given type with a price sign and one wall. The configure
    /// action runs while the room is inactive, so what it sets is in place when the room starts.
    /// </summary>
    private T Room<T>(int cost, out BoxCollider wall, Action<T>? configure = null) where T : LaboratoryRoom, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var room = go.AddComponent<T>();
        room.cost = cost;
        var sign = new GameObject("Sign");
        room.buyCanvas = sign.Transform;
        room.tCost = sign.AddComponent<Engine.Rendering.WorldText>();
        wall = new GameObject("Wall").AddComponent<BoxCollider>();
        room.colliders.Add(wall);
        configure?.Invoke(room);
        go.SetActive(true);
        _scene.Step();
        // Cleared after the starting frame, so that ProcessBuy can be called repeatedly without
        // waiting between coins.
        room._currentTimeLimitBuy = 0f;
        return room;
    }

    [Fact]
    public void A_room_priced_0_stays_locked_showing_0_until_one_coin_is_paid()
    {
        var worker = AssemblyScene.Worker();
        var room = Room<LaboratoryRobot>(0, out var wall);
        // Set after Room has run a frame; the worker's start would otherwise replace it with the
        // saved amount.
        worker.money = 5;
        Assert.Equal("0", room.tCost!.text);
        Assert.False(room.IsZoneUnlocked());
        Assert.True(wall.GameObject.ActiveSelf);

        // A price of zero does not open the room by itself. The unlock happens on a payment, which
        // still takes a coin: 5 becomes 4.
        room.ProcessBuy();

        Assert.True(_scene.Data.IsLaboratoryRobotsUnlocked());
        Assert.False(wall.GameObject.ActiveSelf);
        Assert.False(room.buyCanvas!.GameObject.ActiveSelf);
        Assert.Equal(4, worker.money);
    }

    [Fact]
    public void What_was_paid_and_the_unlock_survive_a_restart_of_the_room()
    {
        var worker = AssemblyScene.Worker();
        var first = Room<LaboratoryRobot>(10, out _);
        worker.AddMoney(100);
        // The starting balance is read rather than assumed, so the later checks count just the
        // coins paid.
        int saved = _scene.Data.GetMoney();
        for (int i = 0; i < 3; i++) first.ProcessBuy();
        Assert.Equal(saved - 3, _scene.Data.GetMoney());

        // A crash now: the next start reads the same save.
        var again = Room<LaboratoryRobot>(10, out var wall);
        // The room was given 10 again, but the saved remainder, 10 - 3 = 7, takes precedence over
        // the scene price.
        Assert.Equal(7, again.cost);
        Assert.Equal("7", again.tCost!.text);
        for (int i = 0; i < 7; i++) again.ProcessBuy();

        var third = Room<LaboratoryRobot>(10, out var thirdWall);
        Assert.False(thirdWall.GameObject.ActiveSelf);
        Assert.False(third.buyCanvas!.GameObject.ActiveSelf);
        // 3 + 7 coins in all: the third room finds the unlock in the save and charges nothing.
        Assert.Equal(saved - 10, _scene.Data.GetMoney());
    }

    [Fact]
    public void A_locked_titan_room_lays_no_heap_and_hides_its_builder()
    {
        // A titan is available to copy, so the empty result below comes from the lock and not from
        // a missing template.
        _scene.Resources.Titan = TitanFixture.Template().creature;
        var builder = new GameObject("TitanBuilder");
        var room = Room<LaboratoryTitan>(50, out _, r => r.titanBuilder = builder);

        Assert.False(builder.ActiveSelf);
        // Called directly to show that the lock is checked here too, not just when the room
        // starts.
        room.SpawnTitan();
        Assert.Null(room.titan);
        Assert.Empty(_scene.Live<Titan>());
    }

    [Fact]
    public void After_a_fight_the_old_titan_goes_the_builder_starts_over_and_a_new_heap_is_laid()
    {
        _scene.Resources.Titan = TitanFixture.Template().creature;
        // Has to be stored before the room is made, since the room reads its unlock as it starts;
        // the price of 50 is then not asked for.
        Engine.Storage.Prefs.SetInt("LABORATORY_TITANS1", 1);
        var builderObject = new GameObject("TitanBuilder");
        var builder = builderObject.AddComponent<TitanBuilder>();
        var spawn = new GameObject("Spawn").Transform;
        spawn.Position = new Vector3(-3, 0, 2);
        var room = Room<LaboratoryTitan>(50, out var wall, r =>
        {
            r.titanBuilder = builderObject;
            r.titanSpawn = spawn;
        });
        var first = room.titan!;
        Assert.True(builderObject.ActiveSelf);
        Assert.False(wall.GameObject.ActiveSelf);
        Assert.Same(spawn, first.Transform.Parent);
        // The room hands the laid titan to the builder, so pumps work on the one standing at the
        // spawn point.
        Assert.Same(first.GetComponent<Titan>(), builder.titan);
        // Stands for a builder part way through its steps, so that the return to 0 can be seen.
        builder._currentStep = 3;

        // Cleared before the new one is laid, which is why a single live titan is expected
        // afterwards.
        room.ClearTitan();
        room.SpawnTitan();
        // The new titan lays its heap and records its leg bones on this frame; without it the
        // count of four below would not be reached.
        _scene.Step();

        Assert.True(first.IsDestroyed);
        Assert.Equal(0, builder._currentStep);
        var second = Assert.Single(_scene.Live<Titan>());
        Assert.Same(second, builder.titan);
        Assert.Equal(4, second.intialLegsTransform.Count);
    }
}
