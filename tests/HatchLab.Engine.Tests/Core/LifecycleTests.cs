/*
 * Tests the frame loop of a world: hook order, activation, destruction, time stepping, scene
 * loads, pausing and quitting. A Probe writes a "label.hook" entry into one static journal for
 * each hook that runs, and its callbacks let a test act from inside Awake or Update. A test starts
 * with NewWorld, which empties the journal and makes the world, then builds probes through Make,
 * drives frames with world.Step and compares the journal. The journal is shared by all probes and
 * outlives a world, so a test that skipped NewWorld would see entries from an earlier one. Several
 * tests also clear it midway, to look only at what follows.
 */
using HatchLab.Engine;
using HatchLab.Engine.Tests.Support;

namespace HatchLab.Engine.Tests.Core;

/// <summary>Records every hook call into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Static, so entries from different probes fall into one list in the order they ran, which is
    /// what the order checks compare.
    /// </summary>
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Read at the moment a hook runs, so a label set after activation would leave entries such as
    /// ".Awake" with no name before the dot.
    /// </summary>
    public string label = "";
    public Action<Probe>? onUpdate;
    public Action<Probe>? onAwake;

    private void Note(string hook) => Journal.Add($"{label}.{hook}");
    /// <summary>
    /// The entry is written before the callback runs, so a callback that throws still leaves its
    /// "Awake" or "Update" in the journal.
    /// </summary>
    protected override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected override void OnApplicationQuit() => Note("Quit");
}

public class LifecycleTests
{
    private static World NewWorld()
    {
        Probe.Journal.Clear();
        return World.Create();
    }

    /// <summary>
    /// By the time this returns under an active parent, Awake and OnEnable are already in the
    /// journal, while Start waits for a step. The parent is also set before activation, so the
    /// probe wakes in its final place in the tree.
    /// </summary>
    private static Probe Make(string label, Transform? parent = null)
    {
        // Added while inactive so the label is set before Awake runs.
        var go = new GameObject(label);
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var p = go.AddComponent<Probe>();
        p.label = label;
        go.SetActive(true);
        return p;
    }

    [Fact]
    public void A_scene_search_gathers_from_every_root_into_a_cleared_list_and_skips_inactive_ones_unless_asked()
    {
        var world = NewWorld();
        var first = Make("first");
        var child = Make("child", first.Transform);
        var second = Make("second");
        var hidden = Make("hidden");
        hidden.GameObject.SetActive(false);
        // Already holds child, so a search that appended to the list would return four entries
        // where three are expected.
        var results = new List<Probe> { child };

        world.GetComponentsInScene(results);
        // The expected order is depth first: child comes straight after its parent, ahead of the
        // root made later.
        Assert.Equal([first, child, second], results);

        world.GetComponentsInScene(results, includeInactive: true);
        Assert.Equal([first, child, second, hidden], results);
    }

    [Fact]
    public void Hooks_run_in_engine_order_within_a_frame()
    {
        var world = NewWorld();
        Make("a");
        // The list is compared whole, so this step must yield exactly one FixedUpdate; a shorter
        // step could yield none and a longer one two.
        world.Step(0.02f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void Objects_created_during_update_start_before_their_first_update_and_skip_the_current_one()
    {
        var world = NewWorld();
        var a = Make("a");
        // The first Step runs as frame 1, so the guard makes a single b; without it each later
        // frame would make another.
        a.onUpdate = p => { if (Time.FrameCount == 1) Make("b"); };
        world.Step(0.01f);
        Assert.Contains("b.Awake", Probe.Journal);
        Assert.DoesNotContain("b.Update", Probe.Journal);
        Probe.Journal.Clear();
        world.Step(0.01f);
        // With the journal emptied, index 0 means b.Start is the first hook of the second frame,
        // ahead even of a.Update.
        Assert.Equal(0, Probe.Journal.IndexOf("b.Start"));
        // A missing b.Update would give index -1, and 0 < -1 fails, so this also proves that the
        // update ran.
        Assert.True(Probe.Journal.IndexOf("b.Start") < Probe.Journal.IndexOf("b.Update"));
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_and_object_is_no_longer_present()
    {
        var world = NewWorld();
        var a = Make("a");
        var b = Make("b");
        // Waits for frame 2 so that b has been through a full frame first. Since a was made first,
        // it updates first, and the request is made before b's own update of that frame.
        a.onUpdate = _ => { if (Time.FrameCount == 2) EngineObject.Destroy(b.GameObject); };
        world.Step(0.01f);
        world.Step(0.01f);
        // The reference b still points to the managed object after destruction, so the checks ask
        // for its destroyed state instead of comparing with null.
        Assert.True(b.IsDestroyed);
        Assert.False(b.GameObject.IsPresent());
        Assert.False(((Behaviour?)b).IsPresent());
        // b still ran its update in the frame it was destroyed, then disabled and was destroyed.
        var tail = Probe.Journal.Where(s => s.StartsWith("b.")).TakeLast(3).ToArray();
        Assert.Equal(new[] { "b.LateUpdate", "b.OnDisable", "b.OnDestroy" }, tail);
        Assert.DoesNotContain(world.Roots, r => r.Name == "b");
    }

    [Fact]
    public void Delayed_destroy_waits_game_time()
    {
        var world = NewWorld();
        var a = Make("a");
        EngineObject.Destroy(a.GameObject, 0.5f);
        // Four steps of 0.1 reach 0.4, short of the 0.5 delay. The fifth reaches it, and the
        // object is gone when that step returns.
        for (int i = 0; i < 4; i++) world.Step(0.1f);
        Assert.True(a.IsPresent());
        world.Step(0.1f);
        Assert.False(a.IsPresent());
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_does_not_awake_again()
    {
        var world = NewWorld();
        var parent = Make("p");
        Make("c", parent.Transform);
        world.Step(0.01f);
        // Drops the c.Awake written by Make, so the later check for its absence can only catch a
        // second one.
        Probe.Journal.Clear();
        parent.GameObject.SetActive(false);
        Assert.Contains("c.OnDisable", Probe.Journal);
        world.Step(0.01f);
        Assert.DoesNotContain("c.Update", Probe.Journal);
        parent.GameObject.SetActive(true);
        Assert.DoesNotContain("c.Awake", Probe.Journal);
        Assert.Contains("c.OnEnable", Probe.Journal);
    }

    [Fact]
    public void Inactive_object_does_not_awake_until_activated()
    {
        var world = NewWorld();
        var go = new GameObject("x");
        // Deactivated before the component is added; otherwise the probe would wake inside
        // AddComponent, before its label is set.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.label = "x";
        world.Step(0.01f);
        // The step with the inactive object leaves no entry of any kind, neither a hook of waking
        // nor one of the frame.
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        world.Step(0.01f);
        Assert.Equal("x.Awake", Probe.Journal[0]);
        Assert.Contains("x.Start", Probe.Journal);
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_loop_goes_on()
    {
        var world = NewWorld();
        using var log = new LogCapture();
        // The parent "room" is there for the log check, which expects the path 'room/bad' in the
        // message and not just the object's name.
        var bad = Make("bad", Make("room").Transform);
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        Make("good");
        // bad comes before good in the order of the frame, so good.Update can only be reached if
        // the loop continues after the throw. Two frames give two good updates and two log
        // entries, which also shows that the failing behaviour is called again in the next frame.
        world.Step(0.01f);
        world.Step(0.01f);
        Assert.Equal(2, Probe.Journal.Count(s => s == "good.Update"));
        Assert.Equal(2, log.Sink.Entries.Count(e => e.Message.Contains("'room/bad'") && e.Message.Contains("boom")));
    }

    [Theory]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(0f, 0.02f, 0)]
    [InlineData(1f, 0.01f, 100)]
    [InlineData(0.5f, 0.05f, 10)]
    public void Physics_steps_follow_scaled_game_time(float scale, float fixedStep, int expectedSteps)
    {
        var world = NewWorld();
        Make("a");
        world.Clock.TimeScale = scale;
        world.Clock.FixedDeltaTime = fixedStep;
        // Sixty frames of 1/60 make one real second, so game time equals the scale and the steps
        // due are scale / fixedStep: 0.5 / 0.02 = 25.
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        // One step fewer is accepted because the summed floats can end just short of the last
        // step. For an expected 0 the range is -1 to 0, so only 0 passes.
        Assert.InRange(Probe.Journal.Count(s => s == "a.FixedUpdate"), expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void A_long_stall_is_capped()
    {
        var world = NewWorld();
        Make("a");
        // A single frame of 5 seconds may move game time by less than 0.34, and the physics steps
        // it triggers stay within the clock's own limit.
        world.Step(5f);
        Assert.True(world.Clock.GameTime < 0.34);
        Assert.True(Probe.Journal.Count(s => s == "a.FixedUpdate") <= world.Clock.MaxFixedStepsPerFrame);
    }

    [Fact]
    public void Physics_steps_beyond_the_cap_are_dropped_instead_of_carried_into_later_frames()
    {
        var world = NewWorld();
        Make("a");
        world.Clock.FixedDeltaTime = 0.001f;
        // About 100 steps of 0.001 are due in this frame, more than the cap, so the count stops
        // exactly at the cap.
        world.Step(0.1f);
        Assert.Equal(world.Clock.MaxFixedStepsPerFrame, Probe.Journal.Count(s => s == "a.FixedUpdate"));
        Probe.Journal.Clear();
        // Time for one step. If the dropped steps had been kept as a debt, this frame would run
        // many and not one.
        world.Step(0.001f);
        Assert.Equal(1, Probe.Journal.Count(s => s == "a.FixedUpdate"));
    }

    // Each would stall or reverse time: a zero step or longest frame, a negative scale, no physics step at all.
    [Theory]
    [InlineData("timeScale", -1f)]
    [InlineData("timeScale", float.NaN)]
    [InlineData("fixedDeltaTime", 0f)]
    [InlineData("maximumDeltaTime", 0f)]
    [InlineData("maximumDeltaTime", float.NaN)]
    [InlineData("maxFixedSteps", 0f)]
    public void Clock_settings_that_would_break_time_are_refused(string setting, float value)
    {
        var clock = NewWorld().Clock;
        // Only builds the setter call; it runs inside Assert.Throws, so the exception is caught
        // there. The default arm serves "maxFixedSteps", where the float 0 is cast to the integer
        // 0.
        Action set = setting switch
        {
            "timeScale" => () => clock.TimeScale = value,
            "fixedDeltaTime" => () => clock.FixedDeltaTime = value,
            "maximumDeltaTime" => () => clock.MaximumDeltaTime = value,
            _ => () => clock.MaxFixedStepsPerFrame = (int)value,
        };
        Assert.Throws<ArgumentOutOfRangeException>(set);
    }

    [Fact]
    public void A_new_physics_step_set_while_running_applies_from_the_next_frame()
    {
        var world = NewWorld();
        Make("a");
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        int before = Probe.Journal.Count(s => s == "a.FixedUpdate");
        // Set through the static Time, whereas other tests set it on world.Clock; the changed step
        // count shows that it reaches the running world.
        Time.FixedDeltaTime = 0.005f;
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        // Each half is 30 / 60 = 0.5 seconds: 0.5 / 0.02 gives 25 steps before the change and 0.5
        // / 0.005 gives 100 after it. The margins absorb float rounding and the remainder carried
        // over the change.
        Assert.InRange(before, 24, 25);
        Assert.InRange(Probe.Journal.Count(s => s == "a.FixedUpdate") - before, 99, 101);
    }

    [Fact]
    public void A_scene_load_asked_for_mid_frame_replaces_every_root_but_the_survivors_at_the_end_of_the_frame()
    {
        var world = NewWorld();
        var keeper = Make("keeper");
        var kid = Make("kid", keeper.Transform);
        // Called on the child, yet keeper is expected to survive too: the mark protects the whole
        // tree up to its root.
        EngineObject.DontDestroyOnLoad(kid.GameObject);
        var old = Make("old");
        var scene = GameObject.CreateTemplate("Scene");
        var fresh = GameObject.CreateTemplate("fresh");
        // The scene template only groups its children. After the load, "fresh" is itself a root
        // and no "Scene" appears among the roots.
        fresh.Transform.SetParent(scene.Transform, false);
        fresh.AddComponent<Probe>().label = "fresh";
        // Asked for during the second frame's Update, so old.LateUpdate in the same frame shows
        // that the load waits for the frame to end.
        old.onUpdate = _ => { if (Time.FrameCount == 2) world.LoadScene(scene); };
        world.Step(0.01f);
        Probe.Journal.Clear();

        world.Step(0.01f);

        Assert.Contains("old.LateUpdate", Probe.Journal);
        // The old scene is torn down before the new one wakes, so a fresh behaviour does not meet
        // the old ones in its Awake.
        Assert.True(Probe.Journal.IndexOf("old.OnDestroy") < Probe.Journal.IndexOf("fresh.Awake"));
        Assert.False(old.IsPresent());
        Assert.True(keeper.IsPresent() && kid.IsPresent());
        Assert.Equal(new[] { "keeper", "fresh" }, world.Roots.Select(r => r.Name));
        world.Step(0.01f);
        Assert.Contains("fresh.Update", Probe.Journal);
    }

    [Fact]
    public void Pause_reaches_active_behaviours_once_per_change_and_quit_runs_before_everything_is_destroyed()
    {
        var world = NewWorld();
        Make("a");
        var idle = Make("idle");
        idle.GameObject.SetActive(false);
        world.Step(0.01f);
        Probe.Journal.Clear();

        world.SetPaused(true);
        // Repeats the current state and must add nothing: the journal expects a single a.Pause.
        // The inactive probe gets neither Pause nor Resume.
        world.SetPaused(true);
        world.SetPaused(false);
        // Quit hooks run for both objects before the first destruction. The roots then go in
        // reverse order of creation, idle before a, and idle has no OnDisable entry because it was
        // disabled earlier.
        world.Quit();

        // Quit reaches inactive behaviours too: they are destroyed next and their destruction hooks must know why.
        Assert.Equal(new[] { "a.Pause", "a.Resume", "a.Quit", "idle.Quit", "idle.OnDestroy", "a.OnDisable", "a.OnDestroy" }, Probe.Journal);
        Assert.True(world.IsQuitting);
        Assert.False(World.HasCurrent);
    }
}
