/*
 * Checks how a robot builder turns a plugged pump into a new part on its display robot, how it
 * copies that robot into fighters, and how it is bought coin by coin. A build runs on scene
 * frames: plugging starts it, the part changes at two seconds and the socket is freed at four, so
 * the tests step to just before and just after each moment. AssemblyScene.RobotBuilder supplies
 * the builder with every part at version 5, which makes any changed part stand out. xUnit creates
 * a new instance per test, so each one gets its own scene and disposes it.
 */
using HatchLab.Assembly;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Assembly;

public sealed class RobotBuilderTests : IDisposable
{
    private readonly HatcheryScene _scene = new(tutorialFinished: true);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Turns seconds into frames at 60 a second. Rounding matters because the cast alone would drop
    /// a whole frame when the float product falls just short of an integer.
    /// </summary>
    private void Seconds(float s) => _scene.Step((int)MathF.Round(s * 60f));

    [Fact]
    public void A_Speed_pump_in_the_leg_socket_sweeps_shows_version_4_at_two_seconds_and_frees_the_socket_at_four()
    {
        var builder = AssemblyScene.RobotBuilder(_scene);
        var pump = _scene.AddPump(FacultyType.Speed);
        var spray = builder.buse!.fxBuse!;

        HatcheryScene.Plug(builder.incubator!, RobotBuilder.LEG, pump);

        Assert.True(builder.isLegInBuilding);
        Assert.True(spray.ActiveSelf);
        // 114 frames, six short of the change at two seconds; the 12 frames after it end at 126,
        // six past it.
        Seconds(1.9f);
        Assert.Equal([5], RobotFixture.Shown(builder.robot!, "legs"));
        // Counted just before the swap, so the later difference of one belongs to the swap and not
        // to anything earlier.
        int poofs = _scene.LivePoofs();
        Seconds(0.2f);
        Assert.Equal([4], RobotFixture.Shown(builder.robot!, "legs"));
        Assert.Equal(poofs + 1, _scene.LivePoofs());
        // 126 + 108 = 234 frames or 3.9 seconds, so the pump must still be held; the next 12
        // frames cross the four second mark.
        Seconds(1.8f);
        Assert.Same(pump, builder.legConnector!.pump);
        Seconds(0.2f);
        Assert.Null(builder.legConnector.pump);
        Assert.Same(pump.pumpToolTarget, pump.pumpTool!.Transform.Parent);
        Assert.False(builder.isLegInBuilding);
        Assert.False(spray.ActiveSelf);
    }

    [Fact]
    public void The_weapon_socket_builds_nothing_and_sends_its_hose_home_after_a_build_s_time()
    {
        var builder = AssemblyScene.RobotBuilder(_scene);
        var pump = _scene.AddPump(FacultyType.Force);

        HatcheryScene.Plug(builder.incubator!, RobotBuilder.WEAPON, pump);
        Seconds(3.9f);
        Assert.Same(pump, builder.weaponConnector!.pump);
        // The spray stays off, which tells this wait apart from a real build although both hold
        // the hose for four seconds.
        Assert.False(builder.buse!.fxBuse!.ActiveSelf);
        Seconds(0.2f);

        // Otherwise the pump's hose would stay there for good: nothing else lets it go.
        Assert.Null(builder.weaponConnector.pump);
        Assert.Same(pump.pumpToolTarget, pump.pumpTool!.Transform.Parent);
        foreach (var part in RobotFixture.Parts) Assert.Equal([5], RobotFixture.Shown(builder.robot!, part));
        // The socket takes a hose again.
        HatcheryScene.Plug(builder.incubator!, RobotBuilder.WEAPON, pump);
        Seconds(4.1f);
        Assert.Null(builder.weaponConnector.pump);
    }

    [Fact]
    public void A_second_pump_while_a_part_builds_does_not_start_another_build()
    {
        var builder = AssemblyScene.RobotBuilder(_scene);
        var force = _scene.AddPump(FacultyType.Force);
        var life = _scene.AddPump(FacultyType.Life);
        HatcheryScene.Plug(builder.incubator!, RobotBuilder.ARM, force);
        // One second in, before the part changes at two, so the swapped pump could still affect
        // the result if the build read the socket again.
        Seconds(1f);
        // The worker cannot plug a taken socket; the socket changing pump mid-build is what a second build would need.
        builder.armConnector!.pump = life;
        Seconds(3.1f);
        // Version 1 comes from the Force pump that started the build. The socket is emptied on
        // that build's schedule, 4.1 seconds in all, even though it now holds the other pump.
        Assert.Equal([1], RobotFixture.Shown(builder.robot!, "arms"));
        Assert.Null(builder.armConnector.pump);
    }

    /// <summary>
    /// Order and limits both matter. The first row has the highest value of every stat and still
    /// gives Force, so that rule wins over the others. Rows that differ in one number show a limit:
    /// with force 7 and speed 2, life 320 gives ForceLife but 300 gives Placebo; with force 5 and
    /// life 320, speed 4 gives SpeedLife but 2 gives Placebo.
    /// </summary>
    [Theory]
    [InlineData(9, 9, 400, FacultyType.Force)]
    [InlineData(5, 5, 0, FacultyType.Speed)]
    [InlineData(5, 3, 351, FacultyType.Life)]
    [InlineData(7, 4, 100, FacultyType.SpeedForce)]
    [InlineData(5, 4, 320, FacultyType.SpeedLife)]
    [InlineData(7, 2, 320, FacultyType.ForceLife)]
    [InlineData(7, 2, 300, FacultyType.Placebo)]
    [InlineData(5, 2, 320, FacultyType.Placebo)]
    public void A_robot_is_classified_by_the_first_rule_its_stats_meet(int force, int speed, int life, FacultyType expected)
    {
        var creature = new Engine.GameObject("Robot").AddComponent<Creature>();
        (creature.force, creature.speed, creature.life) = (force, speed, life);
        Assert.Equal(expected, RobotBuilder.GetFacultyType(creature));
    }

    [Fact]
    public void A_fighter_takes_the_display_robots_parts_stats_and_faculty()
    {
        var builder = AssemblyScene.RobotBuilder(_scene);
        var template = Engine.GameObject.CreateTemplate("RobotFighter");
        var creature = template.AddComponent<Creature>();
        var parts = template.AddComponent<Robot>();
        _scene.Resources.Robot = creature;
        // Five different slots with mostly different versions, so a part copied into the wrong
        // slot is likely to show.
        var display = builder.robot!;
        (display.currentArmsID, display.currentBodyID, display.currentFaceID, display.currentHeadID, display.currentLegsID) = (1, 4, 3, 3, 6);

        builder.SpawnRobot();
        builder.SpawnRobot();

        // Parts and creature belong to the template, so SpawnRobot writes the display robot's look
        // and stats there as well as producing the fighters.
        Assert.Equal((1, 4, 3, 3, 6), (parts.currentArmsID, parts.currentBodyID, parts.currentFaceID, parts.currentHeadID, parts.currentLegsID));
        Assert.Equal((display.GetForce(), display.GetSpeed(), display.GetLife()), (creature.force, creature.speed, creature.life));
        Assert.Equal(FacultyType.Force, creature.facultyType);
        Assert.Equal(2, builder.robotsBuilt);
        // Leaves out the template's own creature, so the two that remain are the ones spawned
        // above.
        Assert.Equal(2, _scene.Live<Creature>().Count(c => c.GetComponent<Robot>() is not null && !ReferenceEquals(c, creature)));
    }

    [Fact]
    public void A_price_of_12_5_counts_down_in_halves_and_unlocks_at_the_13th_coin_without_saving_the_rest()
    {
        var worker = AssemblyScene.Worker();
        var builder = AssemblyScene.RobotBuilder(_scene, cost: 12.5f, bought: false);
        // Set after RobotBuilder has run a frame, because the worker's start reads its money from
        // the save and would replace the 20.
        worker.money = 20;
        Assert.Equal("12.5", builder.tCost!.text);
        // Outside a frame no time passes: every call is a tick.
        builder._currentTimeLimitBuy = 0f;

        for (int coin = 1; coin <= 12; coin++)
        {
            builder.ProcessBuy();
            _scene.Step();
        }
        // 12.5 - 12 leaves 0.5, still above zero, so twelve coins do not unlock it.
        Assert.Equal("0.5", builder.tCost.text);
        Assert.True(builder.buyCanvas!.GameObject.ActiveSelf);
        Assert.False(builder.IsDataManagerUnlock());

        builder.ProcessBuy();
        Assert.Equal("-0.5", builder.tCost.text);
        Assert.True(builder.IsDataManagerUnlock());
        Assert.False(builder.buyCanvas.GameObject.ActiveSelf);
        // 20 - 13: the last coin is taken whole although half of one was owed.
        Assert.Equal(7, worker.money);
        Assert.Equal(-1, _scene.Data.GetIncubatorRobotCost());
    }

    [Fact]
    public void A_price_that_is_not_a_number_starts_again_at_the_scene_price()
    {
        // Opened before Setlock runs, so that its warning is captured.
        using var log = new LogCapture();
        var builder = AssemblyScene.RobotBuilder(_scene, cost: 40f, bought: false);
        // Overwrites the live price after the builder has started with 40, so the 40 expected
        // below has to come from a value kept apart from cost.
        builder.cost = float.NaN;

        builder.Setlock();

        Assert.Equal(40f, builder.cost);
        Assert.Equal("40", builder.tCost!.text);
        Assert.True(log.Sink.Contains(Engine.Diagnostics.LogLevel.Warning, "not a number"));
    }
}
