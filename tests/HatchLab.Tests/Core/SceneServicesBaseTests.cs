/*
 * Checks the base class behind the scene's behaviours: delayed callbacks, the destruction hook,
 * the shared service registry and the time manager's slow motion. Each test builds its own world
 * through FreshWorld, adds bare Owner components or real services, moves time on with world.Step
 * and then reads counters or registry entries. The registry and the manager's shared state are
 * static, so they outlive a test and must be cleared before new objects are created. Time passes
 * only through the steps, so expected values come from counting frames.
 */
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Players;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Tests.Core;

public class SceneServicesBaseTests
{
    /// <summary>
    /// A minimal concrete behaviour that adds only a counter, so a test can tell whether the hook
    /// ran and how often.
    /// </summary>
    private sealed class Owner : QvBehaviour
    {
        public int notQuittingDestroys;
        public override void OnDestroyNotQuitting() => notQuittingDestroys++;
    }

    /// <summary>
    /// Both static stores are emptied before the new world exists; otherwise services registered by
    /// an earlier test could still answer lookups here. The world comes back empty, and each test
    /// adds the objects it needs.
    /// </summary>
    private static World FreshWorld()
    {
        QvBehaviour.ClearRegistry();
        BaseManager.ResetShared();
        return World.Create();
    }

    [Fact]
    public void A_zero_delay_callback_runs_on_a_later_frame_never_inside_the_call()
    {
        var world = FreshWorld();
        var owner = new GameObject("Owner").AddComponent<Owner>();
        int calls = 0;
        owner.InvokeCallback(0f, () => calls++, false);
        // No frame has run yet, so a callback invoked directly inside InvokeCallback would already
        // show up as 1 here.
        Assert.Equal(0, calls);

        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The wait is 1 s. At scale 0.5 a 0.125 s frame adds 0.0625 s of game time, so the scaled wait
    /// needs 16 frames. The unscaled wait needs 8 whatever the scale, which is why 0.5 and 0.1
    /// share that count.
    /// </summary>
    [Theory]
    // 0.125 s frames keep the clocks exact: 16 frames are 2 s of real time.
    [InlineData(false, 0.5f, 16)]
    [InlineData(true, 0.5f, 8)]
    [InlineData(true, 0.1f, 8)]
    public void A_wait_follows_game_time_or_real_time(bool unscaled, float timeScale, int framesToWait)
    {
        var world = FreshWorld();
        var owner = new GameObject("Owner").AddComponent<Owner>();
        world.Step(0.125f);
        Time.TimeScale = timeScale;
        int calls = 0;
        owner.InvokeCallback(1f, () => calls++, unscaled);

        // Starting at 1 runs one frame fewer than the wait needs, for example 15 of 16, so the
        // single step after the check must be the one that fires.
        for (int i = 1; i < framesToWait; i++) world.Step(0.125f);
        Assert.Equal(0, calls);
        world.Step(0.125f);
        Assert.Equal(1, calls);
        // Ten more frames would expose a callback that repeats.
        for (int i = 0; i < 10; i++) world.Step(0.125f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Destroying_or_deactivating_the_owner_cancels_its_pending_callbacks()
    {
        var world = FreshWorld();
        var destroyed = new GameObject("Destroyed").AddComponent<Owner>();
        var deactivated = new GameObject("Deactivated").AddComponent<Owner>();
        var kept = new GameObject("Kept").AddComponent<Owner>();
        var calls = new List<string>();
        destroyed.InvokeCallback(0.1f, () => calls.Add("destroyed"));
        deactivated.InvokeCallback(0.1f, () => calls.Add("deactivated"));
        kept.InvokeCallback(0.1f, () => calls.Add("kept"));
        // A second wait on the same owner shows that they do not replace each other. The final
        // comparison is ordered, so they must also finish in the order they were requested.
        kept.InvokeCallback(0.1f, () => calls.Add("kept again"));

        // Both owners are disturbed before any time passes, while their 0.1 s waits are still
        // pending. The ten steps that follow cover 0.2 s, enough for the untouched owner to
        // finish.
        EngineObject.Destroy(destroyed.GameObject);
        deactivated.GameObject.SetActive(false);
        for (int i = 0; i < 10; i++) world.Step(0.02f);
        // Reactivating the object must not revive the wait that deactivation cancelled, so time
        // runs past the delay a second time.
        deactivated.GameObject.SetActive(true);
        for (int i = 0; i < 10; i++) world.Step(0.02f);

        Assert.Equal(new[] { "kept", "kept again" }, calls);
    }

    [Fact]
    public void A_missing_action_is_logged_and_nothing_runs()
    {
        var world = FreshWorld();
        var owner = new GameObject("Owner").AddComponent<Owner>();
        using var log = new Support.LogCapture();
        owner.InvokeCallback(0f, null);
        world.Step(0.02f);
        Assert.True(log.Sink.Contains(Engine.Diagnostics.LogLevel.Error, "Owner"));
    }

    [Fact]
    public void The_destruction_hook_is_skipped_while_the_application_quits()
    {
        var world = FreshWorld();
        var destroyedInPlay = new GameObject("A").AddComponent<Owner>();
        var destroyedOnQuit = new GameObject("B").AddComponent<Owner>();
        world.Step(0.02f);

        // One owner is destroyed during play and the other only by Quit, so the same hook is seen
        // in both situations. The counters stay readable afterwards because the C# objects outlive
        // their destruction in the engine.
        EngineObject.Destroy(destroyedInPlay.GameObject);
        world.Step(0.02f);
        world.Quit();

        Assert.Equal(1, destroyedInPlay.notQuittingDestroys);
        Assert.True(destroyedOnQuit.IsDestroyed);
        Assert.Equal(0, destroyedOnQuit.notQuittingDestroys);
        Assert.True(destroyedOnQuit.isQuitting);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("Game")]
    [InlineData("DataManager")]
    [InlineData("ResourcesManager")]
    [InlineData("Player")]
    [InlineData("Cam")]
    public void IsInit_needs_all_five_scene_services_present_and_ignores_the_bootstrap(string destroyedService)
    {
        var world = FreshWorld();
        var bootstrap = new GameObject("Services").AddComponent<QvManager>();
        var services = new Dictionary<string, Component>
        {
            ["Game"] = new GameObject("Game").AddComponent<Game>(),
            ["DataManager"] = new GameObject("DataManager").AddComponent<DataManager>(),
            ["ResourcesManager"] = new GameObject("ResourcesManager").AddComponent<ResourcesManager>(),
            ["Player"] = new GameObject("Player").AddComponent<Player>(),
            ["Cam"] = new GameObject("Cam").AddComponent<Cam>(),
        };
        var probe = new GameObject("Probe").AddComponent<Owner>();
        Assert.Same(bootstrap, probe.qvManager);

        // The row "none" matches no key, so nothing is destroyed and all five services stay. For
        // the other rows the immediate destruction matters, because IsInit is read without another
        // step.
        if (services.TryGetValue(destroyedService, out var victim)) world.DestroyImmediate(victim.GameObject);

        Assert.Equal(destroyedService == "none", probe.IsInit());
    }

    [Fact]
    public void The_last_service_created_owns_the_entry_and_the_bootstrap_entry_cannot_be_written()
    {
        FreshWorld();
        var bootstrap = new GameObject("Services").AddComponent<QvManager>();
        var first = new GameObject("Game 1").AddComponent<Game>();
        var second = new GameObject("Game 2").AddComponent<Game>();
        Assert.Same(second, QvBehaviour.GAME);
        // The first Game also answers with the second one: the property reads the shared entry,
        // not the instance it is called on.
        Assert.Same(second, first.game);

        // The assignment is accepted without an exception but leaves the shared entry as it was.
        first.qvManager = null;
        Assert.Same(bootstrap, QvBehaviour.QVMANAGER);
    }

    [Fact]
    public void A_destroyed_bootstrap_entry_is_refilled_by_the_next_behaviour()
    {
        var world = FreshWorld();
        var old = new GameObject("Old services").AddComponent<QvManager>();
        new GameObject("A").AddComponent<Owner>();
        world.DestroyImmediate(old.GameObject);
        var replacement = new GameObject("New services").AddComponent<QvManager>();

        // The entry is read only after this behaviour is added, so the test fixes its value from
        // that point on and not for the moment between the destruction and here.
        new GameObject("B").AddComponent<Owner>();

        Assert.Same(replacement, QvBehaviour.QVMANAGER);
    }

    /// <summary>
    /// Factor 0.05 turns the 0.02 s physics step into 0.02 × 0.05 = 0.001. The scale regains 0.5
    /// per real second, so it goes from 0.05 to 0.55, or from 0 to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.001f, 0.55f)]
    // A full freeze would make the physics step 0, and physics would never run again: the step stays as it was.
    [InlineData(0f, 0.02f, 0.5f)]
    public void Slow_motion_drops_the_scale_and_the_physics_step_then_the_scale_recovers_in_real_time(float factor, float step, float scaleOneSecondLater)
    {
        var world = FreshWorld();
        var timeManager = new GameObject("Time").AddComponent<TimeManager>();
        timeManager.slowDownFactor = factor;
        world.Step(0.02f);

        timeManager.DoSlowMotion();
        Assert.Equal(factor, Time.TimeScale, 5);
        Assert.Equal(step, Time.FixedDeltaTime, 6);

        // Fifty frames of 0.02 s make one real second. Recovery has to follow real time, since at
        // scale 0 game time would stand still and the scale could never rise. The physics step is
        // still the lowered one at this point.
        for (int i = 0; i < 50; i++) world.Step(0.02f);
        Assert.Equal(scaleOneSecondLater, Time.TimeScale, 3);
        Assert.Equal(step, Time.FixedDeltaTime, 6);

        // Another 1.2 s would carry the scale to 1.15 or 1.1, so the exact 1 shows that it is
        // capped.
        for (int i = 0; i < 60; i++) world.Step(0.02f);
        Assert.Equal(1f, Time.TimeScale);
    }
}
