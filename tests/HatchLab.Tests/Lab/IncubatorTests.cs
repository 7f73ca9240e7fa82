/*
 * Follows an incubator from plugged pumps to a hatched creature. Each test builds its machine and
 * pumps in a `HatcheryScene`, plugs hoses into sockets by index and steps frames, then reads the
 * incubator's progress, screens and sockets. The first step after the last socket is filled
 * creates the fetus, and growth starts with the step after it, so frame counts in these tests
 * carry one extra frame for the creation. Other tests cover buying rules, socket holders that
 * never grow anything, and setups that are faulty or make no creature.
 */
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Mathematics;
using HatchLab.Lab;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Lab;

public sealed class IncubatorTests : IDisposable
{
    private readonly HatcheryScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Throws on unreadable text, so a mistyped expected colour fails the test with that text
    /// instead of comparing against a default colour.
    /// </summary>
    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new ArgumentException(text);

    private int Hatched() => _scene.Live<Creature>().Count;

    /// <summary>Frames from the one that creates the fetus to the one that hatches.</summary>
    private static int FramesToHatch(HatcheryScene scene, Incubator incubator, int limit = 2000)
    {
        // Callers have already stepped the creating frame, so frame 1 here is the first growth
        // step and an unhindered fetus returns 100. It expects `hatchedCount` to be 0 on entry.
        for (int frame = 1; frame <= limit; frame++)
        {
            scene.Step();
            if (incubator.hatchedCount > 0) return frame;
        }
        // No hatch within the limit gives -1, which matches no expected count and so fails the
        // caller's assertion.
        return -1;
    }

    [Fact]
    public void A_plugged_pump_grows_a_fetus_step_by_step_and_the_creature_hatches_in_the_frame_of_step_100()
    {
        var incubator = _scene.AddIncubator(version: 1, sockets: 1);
        var pump = _scene.AddPump(FacultyType.Force, fluidSpeed: 1);
        HatcheryScene.Plug(incubator, 0, pump);
        var screen = incubator.incubatorScreens[0];

        // This frame only creates the fetus, at scale zero and with no progress yet.
        _scene.Step();
        var fetus = incubator.fetus;
        Assert.NotNull(fetus);
        Assert.Same(incubator.fetusTarget, fetus.Transform.Parent);
        Assert.Equal(Vector3.Zero, fetus.Transform.LocalScale);
        Assert.True(incubator.fxsBubble[0].ActiveSelf);

        // Delivery 1 gives 0.005 s a step, less than a frame: one step per frame.
        _scene.Step(99);
        Assert.Equal(99f, incubator.fetusProgression);
        Assert.Equal(99f, screen.sSlideProgression!.Value);
        // Scale grows linearly with progress: at 99 of 100, a full size of (2, 4, 6) gives (1.98,
        // 3.96, 5.94).
        Assert.True(Vector3.Distance(new Vector3(2f, 4f, 6f) * 0.99f, fetus.Transform.LocalScale) < 1e-4f);
        Assert.Equal(0, Hatched());
        // Counted just before hatching, so that the one poof of the hatch can be told from poofs
        // already alive.
        int poofs = _scene.LivePoofs();

        _scene.Step();
        var creature = Assert.Single(_scene.Live<Creature>());
        // The instance name may carry a clone suffix, which is removed to leave the recipe's name.
        Assert.Equal("ForceHuman", creature.GameObject.Name.Replace("(Clone)", "").Trim());
        Assert.True(Vector3.Distance(incubator.spawner!.Position, creature.Transform.Position) < 1e-4f);
        Assert.Equal(poofs + 1, _scene.LivePoofs());
        // Cleaned in the same frame: the bar never shows 100, the logo and bubbles are gone, the fetus too.
        Assert.Equal(0f, incubator.fetusProgression);
        Assert.Equal(0f, screen.sSlideProgression.Value);
        Assert.False(screen.forceFacultyTypeLogo!.ActiveSelf);
        Assert.False(incubator.fxsBubble[0].ActiveSelf);
        Assert.Null(incubator.fetus);
        // The socket lets go and the hose flies home; the machine waits for the next pump.
        Assert.Null(incubator.incubatorConnectors[0].pump);
        Assert.Same(pump.pumpToolTarget, pump.pumpTool!.Transform.Parent);
        Assert.False(incubator._connected);
        // Two hundred more frames are twice what a full growth takes here, so a machine that went
        // on without a pump would show a second creature.
        _scene.Step(200);
        Assert.Single(_scene.Live<Creature>());
    }

    // The step interval is 0.005 s per unit of delivery, at most one step a frame and the remainder dropped:
    // at 60 frames a second a total of 0 or 1 gives a step a frame, 12 (0.06 s) a step every fourth frame, 18 every sixth.
    [Theory]
    [InlineData(new[] { 0 }, 100)]
    [InlineData(new[] { 1 }, 100)]
    [InlineData(new[] { 12 }, 400)]
    [InlineData(new[] { 0, 0 }, 100)]
    [InlineData(new[] { 10, 8 }, 600)]
    public void The_pace_follows_the_sum_of_the_plugged_delivery_factors(int[] speeds, int frames)
    {
        var incubator = _scene.AddIncubator(version: 2, sockets: speeds.Length);
        // The first socket gets force and any other gets speed, pairs that do make a creature, so
        // only the pace differs between the cases.
        for (int i = 0; i < speeds.Length; i++)
            HatcheryScene.Plug(incubator, i, _scene.AddPump(i == 0 ? FacultyType.Force : FacultyType.Speed, fluidSpeed: speeds[i]));
        _scene.Step();
        Assert.NotNull(incubator.fetus);

        // For 10 and 8 the sum is 18, an interval of 0.09 s. Five frames make 0.083 s and six make
        // 0.1 s, so each step takes six frames and 100 steps take 600.
        Assert.Equal(frames, FramesToHatch(_scene, incubator));
    }

    [Fact]
    public void The_step_interval_is_read_once_per_fetus()
    {
        var incubator = _scene.AddIncubator(version: 1, sockets: 1);
        HatcheryScene.Plug(incubator, 0, _scene.AddPump(FacultyType.Force, fluidSpeed: 12));
        _scene.Step();
        // Changing the factor after the fetus exists must not matter: 12 still gives four frames a
        // step, hence 400 frames and not 100.
        incubator.incubatorConnectors[0].speed = 0f;

        Assert.Equal(400, FramesToHatch(_scene, incubator));

        // The next fetus takes the socket's new factor.
        HatcheryScene.Plug(incubator, 0, _scene.AddPump(FacultyType.Force, fluidSpeed: 0));
        // The creating frame is the one that reads the factor, and 0 times 0.005 s gives a limit
        // of 0.
        _scene.Step();
        Assert.Equal(0f, incubator._currentTimeLimit);
    }

    [Fact]
    public void An_emptied_socket_pauses_growth_and_the_fetus_resumes_where_it_was()
    {
        var incubator = _scene.AddIncubator(version: 2, sockets: 2);
        var force = _scene.AddPump(FacultyType.Force, fluidSpeed: 0);
        HatcheryScene.Plug(incubator, 0, force);
        HatcheryScene.Plug(incubator, 1, _scene.AddPump(FacultyType.Life, fluidSpeed: 0));
        // One frame creates the fetus and 40 grow it by one step each.
        _scene.Step(41);
        Assert.Equal(40f, incubator.fetusProgression);

        // The life pump stays in the other socket, which shows that one empty socket is enough to
        // stop growth.
        incubator.incubatorConnectors[0].SetDisconnected();
        _scene.Step(30);
        Assert.Equal(40f, incubator.fetusProgression);
        Assert.NotNull(incubator.fetus);

        // After 60 paused frames in all, the remaining 60 steps still take 60 frames, so no time
        // is saved up during the pause.
        _scene.Step(30);
        HatcheryScene.Plug(incubator, 0, force);
        Assert.Equal(60, FramesToHatch(_scene, incubator));
        Assert.Equal("ForceLifeHuman", _scene.Live<Creature>().Single().GameObject.Name.Replace("(Clone)", "").Trim());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Socket_holders_never_grow_a_fetus_nor_take_money_in_their_zone(int version)
    {
        var incubator = _scene.AddIncubator(version, sockets: 2, cost: 50);
        HatcheryScene.Plug(incubator, 0, _scene.AddPump(FacultyType.Force));
        HatcheryScene.Plug(incubator, 1, _scene.AddPump(FacultyType.Speed));
        // Three times the 100 frames a growth would need at this pace or slower sockets aside,
        // long enough to show that versions 3 and 4 report a connection and still create nothing.
        _scene.Step(300);

        Assert.True(incubator._connected);
        Assert.Null(incubator.fetus);
        Assert.Equal(0, incubator.hatchedCount);
        Assert.False(incubator.CanBuy());
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(1, true, true)]
    [InlineData(2, false, false)]
    [InlineData(2, true, true)]
    public void The_first_incubator_can_be_bought_during_the_tutorial_the_second_only_after(int version, bool tutorialDone, bool buyable)
    {
        // A scene of its own is needed because the tutorial state is chosen when the scene is
        // built.
        using var scene = new HatcheryScene(tutorialFinished: tutorialDone);
        var incubator = scene.AddIncubator(version, sockets: 1, cost: 40);

        Assert.Equal(buyable, incubator.CanBuy());
        // From here on the expectations are the same in every case: the machine's parts stay
        // hidden and the price canvas stays visible even when buying is refused.
        Assert.False(incubator.IsZoneUnlocked());
        Assert.False(incubator.elements[0].ActiveSelf);
        Assert.True(incubator.buyCanvas!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_version_0_incubator_logs_its_fault_fills_as_usual_and_stops_taking_coins_once_paid()
    {
        // The capture starts before the incubator is added, since the error is logged while it is
        // being set up.
        using var log = new LogCapture();
        var incubator = _scene.AddIncubator(version: 0, sockets: 1, cost: 2);
        Assert.True(log.Sink.Contains(LogLevel.Error, Incubator.VERSION_ERROR));
        Assert.False(incubator.IsZoneUnlocked());

        // It saves nothing, so its in-memory price is what says it is bought.
        incubator.cost = 0;
        Assert.True(incubator.IsZoneUnlocked());

        HatcheryScene.Plug(incubator, 0, _scene.AddPump(FacultyType.Speed, fluidSpeed: 0));
        _scene.Step();
        Assert.Equal(100, FramesToHatch(_scene, incubator));
    }

    [Fact]
    public void Fluids_that_make_no_creature_spend_the_hoses_without_a_hatch()
    {
        using var log = new LogCapture();
        var incubator = _scene.AddIncubator(version: 2, sockets: 2);
        var dino = _scene.AddPump(FacultyType.Placebo, DnaType.Dino, fluidSpeed: 0);
        HatcheryScene.Plug(incubator, 0, dino);
        HatcheryScene.Plug(incubator, 1, _scene.AddPump(FacultyType.Placebo, DnaType.Dino, fluidSpeed: 0));
        // One creating frame plus 100 steps reaches the moment of hatching, where two dino
        // placebos match no recipe.
        _scene.Step(101);

        Assert.Empty(_scene.Live<Creature>());
        Assert.True(log.Sink.Contains(LogLevel.Warning, "make no creature"));
        // The sockets are freed and the fetus removed as after a real hatch, so the machine can be
        // used again.
        Assert.All(incubator.incubatorConnectors, c => Assert.Null(c.pump));
        Assert.Same(dino.pumpToolTarget, dino.pumpTool!.Transform.Parent);
        Assert.Null(incubator.fetus);
    }

    [Fact]
    public void Every_screen_ends_in_the_colour_and_logo_of_its_own_pump_whatever_the_plugging_order()
    {
        var incubator = _scene.AddIncubator(version: 2, sockets: 2);
        // Socket 1 is filled before socket 0 on purpose: a screen must follow its socket's index,
        // not the order of plugging.
        HatcheryScene.Plug(incubator, 1, _scene.AddPump(FacultyType.Life));
        HatcheryScene.Plug(incubator, 0, _scene.AddPump(FacultyType.Placebo, DnaType.Dino));
        var (dinoScreen, lifeScreen) = (incubator.incubatorScreens[0], incubator.incubatorScreens[1]);

        Assert.Equal(Hex("#FFBE7A"), dinoScreen.iFill!.color);
        Assert.Equal(Hex("#FF1200"), lifeScreen.iFill!.color);
        Assert.True(dinoScreen.dinoDnaTypeLogo!.ActiveSelf);
        Assert.False(dinoScreen.lifeFacultyTypeLogo!.ActiveSelf);
        Assert.True(lifeScreen.lifeFacultyTypeLogo!.ActiveSelf);
        Assert.False(lifeScreen.dinoDnaTypeLogo!.ActiveSelf);
    }

    [Fact]
    public void Screens_that_do_not_match_the_sockets_are_left_alone_while_the_machine_still_hatches()
    {
        // With one screen for two sockets even screen 0, which has a matching socket, keeps its
        // colour and shows no logo.
        var incubator = _scene.AddIncubator(version: 2, sockets: 2, screens: 1);
        var screen = incubator.incubatorScreens[0];
        var before = screen.iFill!.color;
        HatcheryScene.Plug(incubator, 0, _scene.AddPump(FacultyType.Force, fluidSpeed: 0));
        HatcheryScene.Plug(incubator, 1, _scene.AddPump(FacultyType.Speed, fluidSpeed: 0));

        Assert.Equal(before, screen.iFill.color);
        Assert.False(screen.forceFacultyTypeLogo!.ActiveSelf);
        _scene.Step();
        Assert.Equal(100, FramesToHatch(_scene, incubator));
    }
}
