/*
 * Checks that types passed to UpdateOrder.Declare get their frame hooks first, in the declared
 * order, with all others after them in the order they were enabled. Recorder subclasses add "step
 * name" entries to a static list, which the tests compare in full after world.Step. The declared
 * order is static as well, so the constructor empties the list before each test and Dispose resets
 * the order after it.
 */
namespace HatchLab.Engine.Tests.Core;

public sealed class UpdateOrderTests : IDisposable
{
    private static readonly List<string> Calls = new();

    private abstract class Recorder : Behaviour
    {
        protected override void FixedUpdate() => Calls.Add("fixed " + Name);
        protected override void Update() => Calls.Add("update " + Name);
        protected override void LateUpdate() => Calls.Add("late " + Name);
    }

    private sealed class Stick : Recorder;
    private class Walker : Recorder;
    /// <summary>
    /// Not declared itself in the tests: it takes the place of its base type, Walker.
    /// </summary>
    private sealed class FastWalker : Walker;
    private sealed class Shot : Recorder;
    private sealed class Prop : Recorder;

    public UpdateOrderTests() => Calls.Clear();

    /// <summary>
    /// Declaring no types clears the order; left in place, it would carry over into worlds made by
    /// later tests.
    /// </summary>
    public void Dispose() => UpdateOrder.Declare();

    private static void Add<T>(string name) where T : Recorder, new() => new GameObject(name).AddComponent<T>();

    [Fact]
    public void Declared_types_are_called_first_in_every_step_whatever_order_the_scene_made_them_in()
    {
        UpdateOrder.Declare(typeof(Stick), typeof(Walker), typeof(Shot));
        var world = World.Create();
        world.Clock.FixedDeltaTime = 0.02f;
        Add<Prop>("prop1");
        Add<Shot>("shot");
        Add<FastWalker>("fast");
        Add<Prop>("prop2");
        Add<Walker>("walker");
        Add<Stick>("stick");
        world.Step(0.02f);

        string[] order = ["stick", "fast", "walker", "shot", "prop1", "prop2"];
        // The whole order repeats for each step. "fast" precedes "walker" because both rank as
        // Walker and it was added first; the two undeclared props come last, in the order they
        // were added.
        Assert.Equal(order.Select(n => "fixed " + n).Concat(order.Select(n => "update " + n)).Concat(order.Select(n => "late " + n)), Calls);
    }

    [Fact]
    public void Disabling_and_enabling_keeps_a_behaviours_place_and_nothing_declared_keeps_the_enable_order()
    {
        UpdateOrder.Declare(typeof(Stick));
        var world = World.Create();
        Add<Prop>("prop");
        var stick = new GameObject("stick");
        stick.AddComponent<Stick>();
        // Steps of 0.001 are too short to make a physics step fall due here, so the expected lists
        // hold only update and late entries.
        world.Step(0.001f);
        stick.SetActive(false);
        world.Step(0.001f);
        // Enabled again after prop, so going by enable order alone would now put stick last; its
        // declared rank keeps it first.
        stick.SetActive(true);
        Calls.Clear();
        world.Step(0.001f);
        Assert.Equal(["update stick", "update prop", "late stick", "late prop"], Calls);

        UpdateOrder.Declare();
        // A new world leaves the earlier prop and stick behind, so the list shows only the two
        // behaviours added next.
        world = World.Create();
        Add<Shot>("shot");
        Add<Stick>("stick");
        Calls.Clear();
        world.Step(0.001f);
        Assert.Equal(["update shot", "update stick", "late shot", "late stick"], Calls);
    }

    [Fact]
    public void Only_behaviour_types_declared_once_each_make_an_order()
    {
        Assert.Throws<ArgumentException>(() => UpdateOrder.Declare(typeof(string)));
        Assert.Throws<ArgumentException>(() => UpdateOrder.Declare(typeof(Stick), typeof(Stick)));
    }
}
