/*
 * Runs the Animator on a small controller and checks its play heads, clip events, triggers,
 * damping, blending, layers and the reading of controller data. Most tests get a world, an
 * animator and an EventProbe from Body, advance time with Run or World.Step, and then read the
 * probe's counters and the layer state. Clip events reach the probe by the method names written in
 * the JSON, so the controller text, the probe and the expected counts have to change together.
 * Objects are created without naming a world, so each test calls World.Create before it makes any.
 */
using HatchLab.Engine.Animation;
using HatchLab.Engine.Content;
using HatchLab.Engine.Tests.Support;

namespace HatchLab.Engine.Tests.Animation;

/// <summary>Receives the clip events of the test controller.</summary>
public sealed class EventProbe : Behaviour
{
    /// <summary>
    /// A plain counter, so receiving a step allocates nothing; the allocation tests rely on that.
    /// </summary>
    public int steps;
    public readonly List<int> punches = new();
    public readonly List<string> journal = new();
    public Action? onStep;

    /// <summary>
    /// Called by name from the "function" fields of the Walk and Run clips, so renaming it here
    /// means renaming it in the JSON too. It is private, which shows that events also reach methods
    /// that are not public.
    /// </summary>
    private void StepSound()
    {
        steps++;
        onStep?.Invoke();
    }

    /// <summary>
    /// Takes the event's "intValue", which is 3 in the Attack0 clip.
    /// </summary>
    public void PunchDamage(int factor) => punches.Add(factor);

    private void Land() => journal.Add("Land@" + Time.FrameCount);
}

/// <summary>
/// The controller below lists its blend children out of threshold order and Walk's events out of
/// time order, so the tests also cover unsorted data. Event times are fractions of the clip: Run's
/// 0.5 falls 0.25 s into its 0.5 s. Jump and Attack0 do not loop, so they repeat only when a
/// transition enters their state again.
/// </summary>
public class AnimatorTests
{
    // A worker-like body: idle/walk/run blended on "Magnitude", a jump on a trigger, an attack overlay on "Attacks".
    public const string Controller = """
    {
      "name": "Worker",
      "// parameters": "as the game code writes them",
      "parameters": [
        { "name": "Magnitude", "type": "Float" },
        { "name": "IsRun", "type": "Bool" },
        { "name": "Jump", "type": "Trigger" },
        { "name": "Attacks", "type": "Float", "defaultFloat": -1 },
        { "name": "PlaySpeed", "type": "Float", "defaultFloat": 1 }
      ],
      "clips": [
        { "name": "Idle", "length": 2 },
        { "name": "Walk", "length": 1, "events": [ { "time": 0.75, "function": "StepSound" }, { "time": 0.25, "function": "StepSound" } ] },
        { "name": "Run", "length": 0.5, "events": [ { "time": 0.5, "function": "StepSound" } ] },
        { "name": "Jump", "length": 0.8, "loop": false, "events": [ { "time": 0.9, "function": "Land" } ] },
        { "name": "Attack0", "length": 1, "loop": false, "events": [ { "time": 0.4, "function": "PunchDamage", "intValue": 3 } ] }
      ],
      "layers": [
        {
          "name": "Base",
          "states": [
            { "name": "Locomotion", "speedParameter": "PlaySpeed", "blend": { "parameter": "Magnitude", "children": [
              { "clip": "Run", "threshold": 1 }, { "clip": "Idle", "threshold": 0 }, { "clip": "Walk", "threshold": 0.5 } ] } },
            { "name": "Jump", "clip": "Jump" }
          ],
          "transitions": [
            { "from": "Any", "to": "Jump", "conditions": [ { "parameter": "Jump", "mode": "If" } ], "duration": 0 },
            { "from": "Jump", "to": "Locomotion", "exitTime": 1, "duration": 0.2 }
          ]
        },
        {
          "name": "Attack",
          "states": [ { "name": "None" }, { "name": "Attack", "clip": "Attack0" } ],
          "transitions": [
            { "from": "None", "to": "Attack", "conditions": [ { "parameter": "Attacks", "mode": "Greater", "threshold": -0.5 } ], "duration": 0 },
            { "from": "Attack", "to": "None", "conditions": [ { "parameter": "Attacks", "mode": "Less", "threshold": -0.5 } ], "duration": 0 },
            { "from": "Attack", "to": "Attack", "exitTime": 1, "duration": 0 }
          ]
        }
      ]
    }
    """;

    /// <summary>
    /// The default magnitude of 0.5 sits exactly on Walk's threshold, so Walk plays alone and gives
    /// two steps per second. The magnitude is set after the controller, which declares the
    /// parameter with no default of its own.
    /// </summary>
    private static (World w, Animator a, EventProbe probe) Body(float magnitude = 0.5f)
    {
        var w = World.Create();
        var go = new GameObject("worker");
        var probe = go.AddComponent<EventProbe>();
        var a = go.AddComponent<Animator>();
        a.Controller = AnimationContent.ReadController(Controller, "test");
        a.SetFloat("Magnitude", magnitude);
        return (w, a, probe);
    }

    private static void Run(World w, float seconds, float dt)
    {
        // Rounded and not cut off, since a quotient such as 3 / 0.3 may come out just under 10 and
        // would lose a frame.
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) w.Step(dt);
    }

    /// <summary>
    /// The expected count is the number of event times passed in 3 s × speed. At speed 3, Walk runs
    /// 9 loops with 2 events, which makes 18; at speed 0.5 it runs 1.5 loops and passes 0.25, 0.75
    /// and 1.25, which makes 3.
    /// </summary>
    public static TheoryData<float, float, float, int> StepCases() => new()
    {
        // magnitude (0.5 walk: 2 steps per 1 s loop; 1 run: 1 step per 0.5 s loop), frame time, playback speed, steps in 3 s
        { 0.5f, 0.02f, 1f, 6 },
        { 0.5f, 0.3f, 1f, 6 },
        { 0.5f, 0.3f, 3f, 18 },    // each frame covers 0.9 of a loop and passes two event times at once
        { 0.5f, 0.1f, 0.5f, 3 },
        { 1f, 0.02f, 1f, 6 },
        { 1f, 0.25f, 2f, 12 },     // each frame covers a whole run loop
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void Clip_events_fire_once_per_loop_whatever_the_frame_length(float magnitude, float dt, float speed, int expected)
    {
        var (w, a, probe) = Body(magnitude);
        a.Speed = speed;
        Run(w, 3f, dt);
        Assert.Equal(expected, probe.steps);
    }

    [Fact]
    public void One_evaluation_spanning_several_loops_fires_each_event_once_per_loop()
    {
        var (w, a, probe) = Body();
        // Brings the play head to 0.01, short of the first event at 0.25, so the counts below come
        // from the direct Evaluate calls.
        w.Step(0.01f);
        Assert.Equal(0, probe.steps);
        a.Evaluate(2.6f); // Walk: events at 0.25 and 0.75 of loops 0, 1, 2 → 0.25 … 2.25
        Assert.Equal(5, probe.steps);
        a.Evaluate(0.2f); // 2.61 → 2.81 passes 2.75
        Assert.Equal(6, probe.steps);
    }

    [Fact]
    public void Speed_changes_and_the_speed_parameter_scale_the_play_head_without_losing_events()
    {
        var (w, a, probe) = Body();
        Run(w, 1f, 0.02f);            // 1 loop
        a.Speed = 0;
        Run(w, 1f, 0.02f);            // frozen
        Assert.Equal(2, probe.steps);
        // The normalised time counts whole loops and does not wrap: one second of Walk gives 1,
        // and the frozen second adds nothing.
        Assert.Equal(1f, a.GetLayer(0).NormalizedTime, 3);
        a.Speed = 2;
        a.SetFloat("PlaySpeed", 0.5f); // net 1
        Run(w, 1f, 0.05f);
        Assert.Equal(4, probe.steps);
        // Zero is a valid speed, as used above, but a negative one is refused when it is set.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Speed = -1);
    }

    [Fact]
    public void A_trigger_is_consumed_by_its_transition()
    {
        var (w, a, probe) = Body();
        w.Step(0.02f);
        a.SetTrigger("Jump");
        Assert.True(a.IsTriggerSet("Jump"));
        w.Step(0.02f);
        Assert.Equal("Jump", a.CurrentStateName);
        // The transition into Jump has used the trigger up, so it can't start a second jump.
        Assert.False(a.IsTriggerSet("Jump"));
        // The jump plays to its end, lands once, then fades back into locomotion.
        Run(w, 0.8f, 0.02f);
        // Land sits at 0.9 of the 0.8 s jump, so it fires at about 0.72 s, before the exit at 0.8
        // s.
        Assert.Single(probe.journal);
        Assert.Equal("Locomotion", a.CurrentStateName);
        var layer = a.GetLayer(0);
        // The jump has only just reached its exit time, so the 0.2 s fade is still under way. The
        // current state already names the destination while the previous one names the state
        // fading out; the 0.3 s run below outlasts the fade.
        Assert.True(layer.IsInTransition);
        Assert.Equal("Jump", layer.PreviousStateName);
        Run(w, 0.3f, 0.02f);
        Assert.False(layer.IsInTransition);
    }

    [Fact]
    public void A_trigger_nothing_wants_this_frame_is_dropped_at_the_end_of_the_evaluation()
    {
        var (w, a, _) = Body();
        a.SetTrigger("Jump");
        w.Step(0.02f);
        Assert.Equal("Jump", a.CurrentStateName);
        a.SetTrigger("Jump"); // already jumping, and the jump does not restart itself
        w.Step(0.02f);
        Assert.False(a.IsTriggerSet("Jump"));
        // Long enough for the rest of the 0.8 s jump and the 0.2 s fade, with time left in which a
        // kept trigger would have shown itself.
        Run(w, 1.2f, 0.02f);
        Assert.Equal("Locomotion", a.CurrentStateName); // the dropped trigger did not jump again later

        a.Enabled = false; // a disabled animator does not evaluate, so the trigger waits
        a.SetTrigger("Jump");
        w.Step(0.02f);
        Assert.True(a.IsTriggerSet("Jump"));
        a.Enabled = true;
        w.Step(0.02f);
        Assert.Equal("Jump", a.CurrentStateName);
        // Set and reset with no step in between, so it is ResetTrigger that clears it and not the
        // end of an evaluation.
        a.SetTrigger("Jump");
        a.ResetTrigger("Jump");
        Assert.False(a.IsTriggerSet("Jump"));
    }

    public static TheoryData<float> DampTimes() => new() { 0.1f, 0.3f };

    [Theory]
    [MemberData(nameof(DampTimes))]
    public void Damped_floats_approach_the_target_smoothly_without_overshoot(float dampTime)
    {
        // The world is not stepped here: the damping happens inside SetFloat, from the stored
        // value and the delta time passed in, so one call is one frame's worth of movement.
        var (_, a, _) = Body();
        a.SetFloat("Magnitude", 0f);
        float last = 0f;
        for (int i = 0; i < 100; i++)
        {
            a.SetFloat("Magnitude", 1f, dampTime, 0.02f);
            float v = a.GetFloat("Magnitude");
            Assert.True(v >= last && v <= 1f, $"step {i}: {v} after {last}");
            // The first call has to move the value, but not jump most of the way.
            if (i == 0) Assert.InRange(v, 0.001f, 0.5f);
            last = v;
        }
        Assert.Equal(1f, last, 3);
        // Roughly dampTime to cover most of the way.
        a.SetFloat("Magnitude", 0f);
        // 5 calls for a damp time of 0.1 and 15 for 0.3, so both cases are measured after one damp
        // time and share the same expected range.
        int steps = (int)(dampTime / 0.02f);
        for (int i = 0; i < steps; i++) a.SetFloat("Magnitude", 1f, dampTime, 0.02f);
        Assert.InRange(a.GetFloat("Magnitude"), 0.45f, 0.85f);
        // A damp time of 0 sets the value at once, hence the exact comparison.
        a.SetFloat("Magnitude", 0.3f, 0f, 0.02f);
        Assert.Equal(0.3f, a.GetFloat("Magnitude"));
    }

    /// <summary>
    /// The thresholds are Idle 0, Walk 0.5 and Run 1. A magnitude of 0.25 lies halfway between Idle
    /// and Walk and gives each 0.5, while 2 lies past the last threshold and leaves Run with the
    /// full weight.
    /// </summary>
    [Theory]
    [InlineData(0f, "Idle", 1f)]
    [InlineData(0.25f, "Walk", 0.5f)]
    [InlineData(0.75f, "Run", 0.5f)]
    [InlineData(2f, "Run", 1f)]
    public void The_blend_shares_weight_between_the_clips_around_the_parameter(float magnitude, string clip, float weight)
    {
        var (w, a, _) = Body(magnitude);
        w.Step(0.02f);
        var layer = a.GetLayer("Base")!;
        Assert.Equal(weight, layer.WeightOf(clip), 4);
        // The shares have to add up to 1 wherever the parameter lies.
        Assert.Equal(1f, layer.Clips.Sum(c => c.Weight), 4);
    }

    [Fact]
    public void The_attack_overlay_plays_on_its_own_layer_and_passes_its_event_value()
    {
        var (w, a, probe) = Body();
        w.Step(0.02f);
        // Attacks defaults to -1, below the -0.5 threshold, so the overlay rests in its state
        // without a clip.
        Assert.Equal("None", a.GetLayer(1).StateName);
        a.SetFloat("Attacks", 0);
        Run(w, 2.1f, 0.02f); // two swings of 1 s; the attack loops on its exit time
        Assert.Equal("Attack", a.GetLayer(1).StateName);
        // The hit is at 0.4 of a 1 s clip, so it lands at about 0.4 s and 1.4 s; a third would
        // need 2.4 s. Attack0 does not loop, so the second swing comes from the Attack to Attack
        // transition at exit time 1.
        Assert.Equal(new[] { 3, 3 }, probe.punches);
        // CurrentStateName reports the base layer, which the overlay leaves alone.
        Assert.Equal("Locomotion", a.CurrentStateName);
        a.SetFloat("Attacks", -1);
        w.Step(0.02f);
        Assert.Equal("None", a.GetLayer(1).StateName);
    }

    [Fact]
    public void Events_reach_a_parent_when_the_animated_object_has_no_receiver_and_warn_once_when_nobody_has_one()
    {
        var w = World.Create();
        var body = new GameObject("body");
        var probe = body.AddComponent<EventProbe>();
        var model = new GameObject("model");
        model.Transform.SetParent(body.Transform, false);
        // The animator sits on the child and the probe on its parent, so the events have to climb
        // the hierarchy to be counted.
        var a = model.AddComponent<Animator>();
        a.Controller = AnimationContent.ReadController(Controller, "test");
        a.SetFloat("Magnitude", 0.5f);
        Run(w, 1f, 0.02f);
        Assert.Equal(2, probe.steps);

        // Capturing starts after the first body has run. The lonely animator then passes four Walk
        // events in 2 s with nobody to receive them, and a single warning has to cover them all.
        using var log = new LogCapture();
        var lonely = new GameObject("lonely").AddComponent<Animator>();
        lonely.Controller = a.Controller;
        lonely.SetFloat("Magnitude", 0.5f);
        Run(w, 2f, 0.02f);
        Assert.Equal(1, log.CountOf(HatchLab.Engine.Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void Firing_events_allocates_nothing_per_frame()
    {
        var (w, a, probe) = Body(1f);
        // A first second lets one-time work, such as binding the receivers, happen before the
        // measurement. It also gives 2 of the 6 steps; the measured 2 s give the other 4.
        Run(w, 1f, 0.02f);
        // Counted for this thread alone, so tests running in parallel do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(w, 2f, 0.02f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(6, probe.steps);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_copy_binds_its_receivers_as_it_wakes_and_still_finds_one_added_later()
    {
        var (w, a, _) = Body(1f);
        Run(w, 1f, 0.02f);
        var copy = EngineObject.Instantiate(a.GameObject);
        // The original stops here, so the later steps and allocations belong to the copy.
        a.GameObject.SetActive(false);
        var probe = copy.GetComponent<EventProbe>()!;
        probe.steps = 0;
        copy.GetComponent<Animator>()!.SetFloat("Magnitude", 1f);
        // One frame before measuring keeps first-frame work out of the count. It passes no event,
        // as Run's first one comes at 0.25 s, so the measured second still gives 2 steps.
        w.Step(0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(w, 1f, 0.02f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2, probe.steps);
        Assert.Equal(0, allocated);

        // A copy that wakes with nobody to receive its events looks again when they fire.
        w.DestroyImmediate(copy.GetComponent<EventProbe>()!);
        var bare = EngineObject.Instantiate(copy);
        copy.SetActive(false);
        bare.GetComponent<Animator>()!.SetFloat("Magnitude", 1f);
        var late = bare.AddComponent<EventProbe>();
        Run(w, 1f, 0.02f);
        Assert.Equal(2, late.steps);
    }

    [Fact]
    public void Without_a_controller_parameters_still_hold_their_values()
    {
        World.Create();
        var a = new GameObject("bare").AddComponent<Animator>();
        a.SetFloat("Forward", 0.4f);
        a.SetBool("Win", true);
        Assert.Equal(0.4f, a.GetFloat("Forward"));
        Assert.True(a.GetBool("Win"));
        Assert.Equal("", a.CurrentStateName);
        // The first SetFloat made Forward a float, and a parameter keeps its type, so using it as
        // a bool throws.
        Assert.Throws<InvalidOperationException>(() => a.SetBool("Forward", true));
    }

    /// <summary>
    /// Twelve names, each created by its first write, make the parameter storage grow. The values
    /// are read back after the last write, so one lost while growing would show. The world is not
    /// stepped, so no evaluation drops the triggers.
    /// </summary>
    [Theory]
    [InlineData("bool")]
    [InlineData("trigger")]
    public void Undeclared_parameters_past_the_first_arrays_keep_their_values(string kind)
    {
        World.Create();
        var a = new GameObject("bare").AddComponent<Animator>();
        for (int n = 0; n < 12; n++)
        {
            if (kind == "bool") a.SetBool("p" + n, true);
            else a.SetTrigger("p" + n);
        }
        for (int n = 0; n < 12; n++)
            Assert.True(kind == "bool" ? a.GetBool("p" + n) : a.IsTriggerSet("p" + n), "p" + n);
    }

    /// <summary>
    /// Each row holds the members of a controller object without its outer braces, the start of the
    /// expected JSON path, and a word the message has to contain. The rows cover an unknown key, an
    /// unknown clip, a condition mode that does not suit a float, an unknown state, and an event
    /// time outside the clip.
    /// </summary>
    public static TheoryData<string, string, string> BadControllers() => new()
    {
        { "\"clips\": [ { \"name\": \"Idle\", \"lenght\": 2 } ]", "$.clips[0]", "lenght" },
        { "\"parameters\": [ { \"name\": \"X\", \"type\": \"Float\" } ], \"layers\": [ { \"states\": [ { \"name\": \"A\", \"clip\": \"Nope\" } ] } ]", "$.layers[0].states[0].clip", "Nope" },
        { "\"parameters\": [ { \"name\": \"X\", \"type\": \"Float\" } ], \"layers\": [ { \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"A\", \"conditions\": [ { \"parameter\": \"X\", \"mode\": \"If\" } ] } ] } ]", "$.layers[0].transitions[0].conditions[0].mode", "Float" },
        { "\"layers\": [ { \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"B\", \"to\": \"A\" } ] } ]", "$.layers[0].transitions[0].from", "'B'" },
        { "\"clips\": [ { \"name\": \"Hit\", \"events\": [ { \"time\": 1.5, \"function\": \"Hit\" } ] } ], \"layers\": [ { \"states\": [ { \"name\": \"A\" } ] } ]", "$.clips[0].events[0].time", "normalised" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void Bad_controller_data_is_rejected_with_its_path(string body, string path, string mention)
    {
        var e = Assert.Throws<ContentException>(() => AnimationContent.ReadController("{ " + body + " }", "Animators/Bad.json"));
        Assert.Equal("Animators/Bad.json", e.File);
        // The start is compared, so the reported path may go deeper than the one listed.
        Assert.StartsWith(path, e.JsonPath);
        Assert.Contains(mention, e.Message);
    }

    [Fact]
    public void A_controller_file_is_loaded_by_reference_from_a_template()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "content.json"), "{}");
        Directory.CreateDirectory(Path.Combine(folder.Path, "Animators"));
        File.WriteAllText(Path.Combine(folder.Path, "Animators", "Worker.json"), Controller);
        File.WriteAllText(Path.Combine(folder.Path, "Worker.json"), """
        { "name": "Worker", "components": [ { "type": "Animator", "controller": "Animators/Worker", "speed": 1.5 } ] }
        """);
        var registry = new ComponentRegistry();
        var library = new ContentLibrary(folder.Path, registry);
        // Registered before the template is loaded, because loading it has to resolve the
        // reference to the controller.
        AnimationContent.Register(library);
        World.Create();
        var template = library.LoadTemplate("Worker")!;
        var a = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        Assert.Equal(1.5f, a.Speed);
        // No step has run: the animator enters the first state of its base layer as the copy is
        // made, and the controller's default values are already in place.
        Assert.Equal("Locomotion", a.CurrentStateName);
        Assert.Equal(-1f, a.GetFloat("Attacks"));
    }
}
