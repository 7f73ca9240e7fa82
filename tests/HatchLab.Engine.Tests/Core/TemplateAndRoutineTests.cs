/*
 * Checks how templates are copied and how routines and delayed calls follow time and the life of
 * their owner. The template tests fill a small tree with Holder or Waiter components, instantiate
 * it and compare the copy with its source. The routine tests advance a World by hand: game and
 * real time move only through Step, so a wait can be measured by counting steps. World.Create
 * comes before any object is made, since the objects belong to the world that is then stepped.
 */
using System.Collections;
using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Tests.Support;

namespace HatchLab.Engine.Tests.Core;

/// <summary>
/// Its fields cover the rules for copying: plain values, references into the copied tree, a
/// reference out of it, a list, a nested object, a private field that is carried and a public one
/// that is not.
/// </summary>
public sealed class Holder : Behaviour
{
    public int count;
    public GameObject? inside;
    public Holder? peer;
    public Transform? outside;
    public List<GameObject> items = new();
    public Stats stats = new();
    /// <summary>
    /// Private, yet copied, because the attribute marks it as data.
    /// </summary>
    [SerializeField] private int _secret;
    public int runtimeOnly;
    /// <summary>
    /// The attribute keeps this public field out of the copy, so a copy starts with the default of
    /// 0 whatever the template holds.
    /// </summary>
    [NonSerialized] public int notData;

    public int Secret { get => _secret; set => _secret = value; }
}

/// <summary>
/// A plain class, so a copy needs its own instance and its own list; sharing them would let one
/// copy change the values of another.
/// </summary>
public sealed class Stats
{
    public float life = 10;
    public List<int> levels = new();
}

public sealed class Waiter : Behaviour
{
    /// <summary>
    /// Seconds adds an entry only after its wait has ended, so an empty log shows that the routine
    /// never got past the wait.
    /// </summary>
    public readonly List<string> Log = new();
    /// <summary>
    /// Set per instance by a test to observe or act during destruction; when it is null,
    /// destruction does nothing extra.
    /// </summary>
    public Action? onDestroy;

    protected override void OnDestroy() => onDestroy?.Invoke();

    /// <summary>
    /// As an iterator it runs nothing when called; its body starts once StartRoutine has taken the
    /// enumerator and it is advanced.
    /// </summary>
    public IEnumerator Seconds(float s, bool real)
    {
        yield return real ? Wait.RealSeconds(s) : Wait.Seconds(s);
        Log.Add("done");
    }
}

public class TemplateTests
{
    [Fact]
    public void A_copy_remaps_references_inside_its_tree_and_keeps_outside_ones()
    {
        World.Create();
        var outside = new GameObject("outside").Transform;
        var template = GameObject.CreateTemplate("T");
        var child = GameObject.CreateTemplate("Child");
        child.Transform.SetParent(template.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var childHolder = child.AddComponent<Holder>();
        var h = template.AddComponent<Holder>();
        h.count = 7;
        h.inside = child;
        h.peer = childHolder;
        h.outside = outside;
        h.items.Add(child);
        h.stats.life = 42;
        h.stats.levels.Add(3);
        h.Secret = 5;
        h.notData = 9;

        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.Find("Child")!.GameObject;

        Assert.NotSame(template, copy);
        Assert.Equal(7, ch.count);
        // The reference has to lead to the copy's own child. If it still led to the template's
        // child, every copy would act on the template.
        Assert.Same(copiedChild, ch.inside);
        Assert.Same(copiedChild.GetComponent<Holder>(), ch.peer);
        Assert.Same(outside, ch.outside);
        Assert.Same(copiedChild, Assert.Single(ch.items));
        Assert.Equal(42, ch.stats.life);
        Assert.NotSame(h.stats, ch.stats);
        Assert.NotSame(h.stats.levels, ch.stats.levels);
        Assert.Equal(5, ch.Secret);
        // The template holds 9 here, so 0 shows that the field was left out of the copy.
        Assert.Equal(0, ch.notData);
        // The copy is placed at (10, 0, 0) and the child keeps its local (1, 2, 3), which adds up
        // to (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), copiedChild.Transform.Position);
        Assert.True(copy.ActiveInHierarchy);
        // A template is not active in the hierarchy, while the copy made from it is.
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void A_copy_made_switched_off_wakes_only_when_switched_on_and_one_that_never_woke_goes_quietly()
    {
        var w = World.Create();
        var template = GameObject.CreateTemplate("Body");
        template.AddComponent<Waiter>();
        var child = GameObject.CreateTemplate("Arm");
        child.Transform.SetParent(template.Transform, false);
        child.AddComponent<Waiter>();
        var gone = new List<string>();
        // Makes a copy that is switched off and has both of its waiters, on the body and on the
        // arm, report the given name when destroyed. The search has to include inactive objects,
        // or it would find none in such a copy.
        GameObject Spare(string name)
        {
            var spare = EngineObject.InstantiateInactive(template);
            foreach (var waiter in spare.GetComponentsInChildren<Waiter>(includeInactive: true)) waiter.onDestroy = () => gone.Add(name);
            return spare;
        }

        var woken = Spare("woken");
        var never = Spare("never");
        w.Step(0.02f);
        Assert.False(woken.ActiveSelf);
        // Only the root of the copy is switched off. The arm's own switch stays on, so turning on
        // the root is enough to wake both.
        Assert.True(woken.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.All(woken.GetComponentsInChildren<Waiter>(includeInactive: true), waiter => Assert.False(waiter.IsActiveAndEnabled));

        woken.SetActive(true);
        Assert.All(woken.GetComponentsInChildren<Waiter>(), waiter => Assert.True(waiter.IsActiveAndEnabled));
        EngineObject.Destroy(woken);
        EngineObject.Destroy(never);
        w.Step(0.02f);
        // Two entries, one for the body and one for the arm. The copy named "never" was destroyed
        // too, but its components never woke, so their OnDestroy is not called.
        Assert.Equal(["woken", "woken"], gone);
    }

    [Fact]
    public void Copying_a_component_returns_the_copy_of_that_component()
    {
        World.Create();
        var template = GameObject.CreateTemplate("T");
        var h = template.AddComponent<Holder>();
        // Passing a component copies the object it sits on and returns the matching component of
        // the new object, so the caller need not search for it.
        var copy = EngineObject.Instantiate(h);
        Assert.NotSame(h, copy);
        Assert.Same(copy.GameObject.GetComponent<Holder>(), copy);
    }

    [Fact]
    public void Parenting_a_copy_keeps_its_local_pose()
    {
        World.Create();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var template = GameObject.CreateTemplate("T");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var copy = EngineObject.Instantiate(template, parent.Transform);
        // The template's local (1, 0, 0) is kept under the parent at (5, 0, 0), giving 6. If the
        // world position were kept instead, the copy would stand at 1.
        Assert.Equal(new Vector3(6, 0, 0), copy.Transform.Position);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }
}

public class RoutineTests
{
    private static Waiter MakeWaiter() => new GameObject("w").AddComponent<Waiter>();

    [Fact]
    public void A_zero_delay_callback_runs_on_a_later_frame_never_inside_the_call()
    {
        var world = World.Create();
        var w = MakeWaiter();
        world.Step(0.01f);
        int calls = 0;
        w.Schedule(0, () => calls++);
        // Still zero right after scheduling: the caller can finish its own work before the
        // callback runs, even with no delay. The second step below shows that it runs once and
        // does not repeat.
        Assert.Equal(0, calls);
        world.Step(0.01f);
        Assert.Equal(1, calls);
        world.Step(0.01f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// A game-time wait of one second lasts 1 / scale real seconds, so scale 0.5 gives 2.0. A
    /// real-time wait ignores the scale and stays at 1.0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 2.0f)]
    [InlineData(0.5f, true, 1.0f)]
    [InlineData(1f, false, 1.0f)]
    public void Waits_follow_game_or_real_time(float scale, bool real, float expectedRealSeconds)
    {
        var world = World.Create();
        var w = MakeWaiter();
        world.Clock.TimeScale = scale;
        w.StartRoutine(w.Seconds(1f, real));
        const float dt = 0.01f;
        int frames = 0;
        // The cap of 1000 frames, ten seconds at this step, turns a wait that never ends into a
        // failed range check instead of a hanging test.
        while (w.Log.Count == 0 && frames < 1000) { world.Step(dt); frames++; }
        // Waits end on whole frames, so the margin is one and a half of them: an expected 2.0
        // seconds accepts 199 to 201 steps.
        Assert.InRange(frames * dt, expectedRealSeconds - 0.015f, expectedRealSeconds + 0.015f);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_waits_but_not_real_ones()
    {
        var world = World.Create();
        var w = MakeWaiter();
        world.Clock.TimeScale = 0;
        int game = 0, real = 0;
        w.Schedule(0.1f, () => game++);
        w.Schedule(0.1f, () => real++, realTime: true);
        // One second of real time passes, ten times the delay, while game time stays at zero.
        for (int i = 0; i < 100; i++) world.Step(0.01f);
        Assert.Equal(0, game);
        Assert.Equal(1, real);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Routines_are_cancelled_with_their_owner(string how)
    {
        var world = World.Create();
        var w = MakeWaiter();
        int calls = 0;
        w.Schedule(0.05f, () => calls++);
        var r = w.StartRoutine(w.Seconds(0.05f, false));
        // One step of 0.01 leaves both waits of 0.05 under way, so what follows cancels work in
        // progress and not work that has finished.
        world.Step(0.01f);
        if (how == "deactivate") w.GameObject.SetActive(false);
        else EngineObject.Destroy(w.GameObject);
        for (int i = 0; i < 20; i++) world.Step(0.01f);
        // Switching the owner on again must not bring the cancelled work back, so another 0.2
        // seconds follow before the checks.
        if (how == "deactivate") w.GameObject.SetActive(true);
        for (int i = 0; i < 20; i++) world.Step(0.01f);
        Assert.Equal(0, calls);
        Assert.Empty(w.Log);
        Assert.False(r.IsRunning);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("in its destruction hook")]
    public void An_owner_that_is_inactive_or_being_destroyed_starts_nothing_and_the_log_says_so(string state)
    {
        var world = World.Create();
        using var log = new LogCapture();
        var w = MakeWaiter();
        int calls = 0;
        // Assigned inside StartBoth because in the destruction case that runs from the hook, out
        // of the test's direct reach.
        Routine? r = null;
        void StartBoth()
        {
            w.Schedule(0, () => calls++);
            r = w.StartRoutine(w.Seconds(0, false));
        }
        if (state == "inactive")
        {
            w.GameObject.SetActive(false);
            StartBoth();
        }
        else
        {
            w.onDestroy = StartBoth;
            EngineObject.Destroy(w.GameObject);
        }
        for (int i = 0; i < 5; i++) world.Step(0.01f);

        Assert.Equal(0, calls);
        Assert.Empty(w.Log);
        // A refused start still returns a Routine, one that is not running, so callers can query
        // the handle without a null check.
        Assert.False(r!.IsRunning);
        Assert.True(log.Has(LogLevel.Error, "A routine cannot start on 'w'"));
        Assert.True(log.Has(LogLevel.Error, "A delayed call cannot start on 'w'"));
    }

    [Fact]
    public void Disabling_the_behaviour_alone_keeps_its_routines()
    {
        var world = World.Create();
        var w = MakeWaiter();
        int calls = 0;
        w.Schedule(0.02f, () => calls++);
        // Only the component is disabled and its object stays active. Deactivating the object
        // would cancel the call, as the test of cancelled routines shows.
        w.Enabled = false;
        for (int i = 0; i < 5; i++) world.Step(0.01f);
        Assert.Equal(1, calls);
    }
}
