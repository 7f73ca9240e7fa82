/*
 * Checks tweens by stepping a world by hand and comparing positions, scales, colours, callback
 * order and handle state with values worked out from the durations. A test begins with NewWorld,
 * builds its targets and tweens, then lets Run or World.Step move time on, so results follow from
 * the steps and not from the wall clock. Objects and tweens are made without naming a world, which
 * is why NewWorld has to come before them. Expected numbers rest on the frame length Dt and often
 * on linear easing, so changing either moves them.
 */
using System.Numerics;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Tweening;

namespace HatchLab.Engine.Tests.Tweening;

/// <summary>
/// A colour target with no game object behind it. Where the owner has to be destroyed, ColourProbe
/// is used instead.
/// </summary>
public sealed class Swatch : IColorTarget
{
    public Color Color { get; set; } = Color.White;
}

public class TweenTests
{
    /// <summary>
    /// Seconds per frame. Step counts in the tests depend on it: 0.1 s is 5 frames, 0.5 s is 25.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Seeds Rand with a fixed value before the world is made, so whatever draws from it gives the
    /// same numbers in every run. A caller that has no need to step may drop the result, but still
    /// has to make the call before creating objects.
    /// </summary>
    private static World NewWorld()
    {
        Rand.Seed(7);
        return World.Create();
    }

    /// <summary>
    /// Steps whole frames only. The quotient is rounded because a float division such as 0.26 /
    /// 0.02 may land just under 13, and a bare cast would then lose a frame. A remainder shorter
    /// than half a frame is dropped.
    /// </summary>
    private static void Run(World w, float seconds, float dt = Dt)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) w.Step(dt);
    }

    /// <summary>
    /// Compares by straight-line distance, not per component, so small errors on several axes add
    /// up against the one tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Sets the world position. Rotation and scale keep their defaults, and the scale checks count
    /// on that default being 1.
    /// </summary>
    private static Transform Thing(Vector3 position)
    {
        var t = new GameObject("thing").Transform;
        t.Position = position;
        return t;
    }

    // ---- end values of each kind ----

    public static TheoryData<string> Kinds() => new()
    {
        "move", "moveX", "moveY", "moveZ", "localMove", "localMoveY", "jump", "localJump", "rotate", "localRotate",
        "scale", "uniformScale", "punchScale", "punchPosition", "shakePosition", "shakeRotation", "shakeScale",
    };

    /// <summary>
    /// Runs one tween of each kind for exactly its 0.5 s and checks that it moved on the way,
    /// completed, went inactive and left the right end value. Punches and shakes have to end where
    /// they began.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_transform_tween_ends_on_its_values(string kind)
    {
        var w = NewWorld();
        var parent = Thing(new Vector3(10, 0, 0));
        var t = Thing(new Vector3(1, 2, 3));
        // The world position stays (1, 2, 3) under the parent at x = 10, so the local one becomes
        // (-9, 2, 3). With the two apart, a tween that mixed up world and local space would miss
        // its target.
        t.SetParent(parent, true);
        // Read after parenting, since the local checks below compare with the value under the
        // parent.
        var startLocal = t.LocalPosition;
        var target = new Vector3(4, 5, 6);
        var startRotation = t.LocalRotation;
        // A name in Kinds without an arm here throws. The switch over the end values has no such
        // default, so a new kind needs its arm in both.
        Tween tween = kind switch
        {
            "move" => t.TweenMove(target, 0.5f),
            "moveX" => t.TweenMoveX(4, 0.5f),
            "moveY" => t.TweenMoveY(5, 0.5f),
            "moveZ" => t.TweenMoveZ(6, 0.5f),
            "localMove" => t.TweenLocalMove(target, 0.5f),
            "localMoveY" => t.TweenLocalMoveY(5, 0.5f),
            "jump" => t.TweenJump(target, 1f, 2, 0.5f),
            "localJump" => t.TweenLocalJump(target, 1f, 1, 0.5f),
            "rotate" => t.TweenRotate(new Vector3(0, 90, 0), 0.5f),
            "localRotate" => t.TweenLocalRotate(new Vector3(0, 0, -90), 0.5f),
            "scale" => t.TweenScale(new Vector3(2, 3, 4), 0.5f),
            "uniformScale" => t.TweenScale(0f, 0.5f),
            "punchScale" => t.TweenPunchScale(new Vector3(1.4f), 0.5f, 1, 1),
            "punchPosition" => t.TweenPunchPosition(new Vector3(0, 1, 0), 0.5f),
            "shakePosition" => t.TweenShakePosition(0.5f, 2f),
            "shakeRotation" => t.TweenShakeRotation(0.5f, new Vector3(20)),
            "shakeScale" => t.TweenShakeScale(0.5f, new Vector3(0.5f)),
            _ => throw new ArgumentException(kind),
        };
        bool completed = false;
        tween.OnComplete(() => completed = true);
        bool movedMidway = false;
        var before = (t.Position, t.LocalRotation, t.LocalScale);
        // 25 steps of 0.02 s make up the 0.5 s duration, with no spare frame: the tween has to
        // complete in the last one. The look at i == 10 comes after 11 steps, at 0.22 s.
        for (int i = 0; i < 25; i++)
        {
            w.Step(Dt);
            if (i == 10) movedMidway = (t.Position, t.LocalRotation, t.LocalScale) != before;
        }
        Assert.True(completed);
        Assert.False(tween.IsActive);
        Assert.True(movedMidway, "nothing moved halfway through");
        switch (kind)
        {
            case "move" or "jump": Near(target, t.Position); break;
            case "moveX": Near(new Vector3(4, 2, 3), t.Position); break;
            case "moveY": Near(new Vector3(1, 5, 3), t.Position); break;
            case "moveZ": Near(new Vector3(1, 2, 6), t.Position); break;
            case "localMove" or "localJump": Near(target, t.LocalPosition); break;
            case "localMoveY": Near(startLocal with { Y = 5 }, t.LocalPosition); break;
            case "rotate": Near(new Vector3(0, 90, 0), t.EulerAngles, 0.05f); break;
            // The turn of -90 degrees reads back as 270, so the expected angle is written in that
            // form.
            case "localRotate": Near(new Vector3(0, 0, 270), t.LocalEulerAngles, 0.05f); break;
            case "scale": Near(new Vector3(2, 3, 4), t.LocalScale); break;
            case "uniformScale": Near(Vector3.Zero, t.LocalScale); break;
            // Both are offsets around the starting scale that fade out, so the end is the
            // untouched default of 1, not the 1.4 or 0.5 passed in.
            case "punchScale" or "shakeScale": Near(Vector3.One, t.LocalScale); break;
            case "punchPosition" or "shakePosition": Near(startLocal, t.LocalPosition); break;
            case "shakeRotation": Assert.True(Mathx.Angle(startRotation, t.LocalRotation) < 0.01f); break;
        }
    }

    /// <summary>
    /// Two hops in 1 s take 0.5 s each, so the first peaks at 0.25 s. That is 12.5 frames, so the
    /// test looks at frame 13, 0.26 s, where two decimals still give 1. Twelve more frames reach
    /// 0.5 s: on the ground, and halfway to x = 4.
    /// </summary>
    [Fact]
    public void A_jump_arcs_above_the_straight_line_and_lands_between_hops()
    {
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        t.TweenJump(new Vector3(4, 0, 0), 1f, 2, 1f).SetEase(Ease.Linear);
        Run(w, 0.26f);
        Assert.Equal(1f, t.Position.Y, 2); // top of the first hop
        Run(w, 0.24f);
        Assert.Equal(0f, t.Position.Y, 2); // touching down between the hops
        Assert.Equal(2f, t.Position.X, 2);
    }

    /// <summary>
    /// The punch is added to the scale of 1, so the peak is 1 + 1.4 = 2.4. Frames sample the curve
    /// and may miss the very top, hence the lower bound of 2.35; the upper bound leaves room only
    /// for rounding.
    /// </summary>
    [Fact]
    public void A_punch_reaches_the_full_punch_then_swings_back_past_the_start()
    {
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        t.TweenPunchScale(new Vector3(1.4f), 1f, 1, 1);
        // Both start outside the sampled range, so the first frame replaces them.
        float max = 0, min = 10;
        for (int i = 0; i < 50; i++)
        {
            w.Step(Dt);
            max = MathF.Max(max, t.LocalScale.X);
            min = MathF.Min(min, t.LocalScale.X);
        }
        Assert.InRange(max, 2.35f, 2.4001f);
        Assert.True(min < 1f);
        Assert.Equal(1f, t.LocalScale.X, 4);
    }

    /// <summary>
    /// Four tweens of 0.2, 0.4 and 0.6 s run side by side and are checked as they end. The getter
    /// and setter pair starts from what the getter returns, 3, and goes to 8.
    /// </summary>
    [Fact]
    public void Colour_fade_and_getter_setter_tweens()
    {
        var w = NewWorld();
        var swatch = new Swatch { Color = new Color(1, 0, 0, 1) };
        var faded = new Swatch { Color = new Color(0.2f, 0.3f, 0.4f, 0) };
        float value = 3;
        var vector = Vector3.Zero;
        swatch.TweenColor(new Color(0, 0, 1, 0.5f), 0.4f);
        faded.TweenFade(0.7f, 0.6f);
        Tweens.To(() => value, v => value = v, 8f, 0.2f);
        Tweens.To(() => vector, v => vector = v, new Vector3(1, 2, 3), 0.2f);
        Run(w, 0.2f);
        Assert.Equal(8f, value, 4);
        Near(new Vector3(1, 2, 3), vector);
        Run(w, 0.2f);
        Assert.Equal(new Color(0, 0, 1, 0.5f), swatch.Color);
        Run(w, 0.2f);
        Assert.Equal(0.7f, faded.Color.A, 4);
        Assert.Equal(0.3f, faded.Color.G, 4); // fading leaves the colour alone
    }

    // ---- callbacks and control ----

    [Fact]
    public void Callbacks_run_start_after_the_delay_updates_each_frame_then_complete_and_kill()
    {
        // The delay of 0.1 s and the move of 0.1 s are 5 frames each. OnKill has to follow
        // OnComplete although nobody calls Kill, because finishing also ends the tween.
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        var journal = new List<string>();
        int updates = 0;
        t.TweenMove(Vector3.One, 0.1f).SetDelay(0.1f)
            .OnStart(() => journal.Add("start@" + Time.FrameCount))
            .OnUpdate(() => updates++)
            .OnComplete(() => journal.Add("complete@" + Time.FrameCount))
            .OnKill(() => journal.Add("kill"));
        Run(w, 0.3f);
        // Frames are 0.02 s: the delay ends in frame 5, the move in frame 10.
        Assert.Equal(new[] { "start@5", "complete@10", "kill" }, journal);
        // Frames 5 to 10 inclusive: the frame that starts the tween and the one that completes it
        // both count as updates.
        Assert.Equal(6, updates);
    }

    /// <summary>
    /// After 24 frames, 0.48 s, the delay of 0.5 s still holds and y is exactly 0. Six more frames
    /// reach 0.6 s, which is 0.1 s into the 0.2 s move, so y is half of 10.
    /// </summary>
    [Fact]
    public void The_delay_holds_the_start_values_until_it_has_passed()
    {
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        t.TweenMove(new Vector3(0, 10, 0), 0.2f).SetDelay(0.5f).SetEase(Ease.Linear);
        Run(w, 0.48f);
        Assert.Equal(0f, t.Position.Y);
        Run(w, 0.12f);
        Assert.Equal(5f, t.Position.Y, 3);
    }

    public static TheoryData<string, float, bool, bool> Controls() => new()
    {
        // action, expected y, OnComplete ran, still active
        { "kill", 5f, false, false },
        { "killComplete", 10f, true, false },
        { "complete", 10f, true, false },
        { "rewind", 0f, false, true },
        { "pause", 5f, false, true },
    };

    /// <summary>
    /// At 0.5 s the linear move to 10 stands at 5, and the action is applied there. The further 0.2
    /// s would carry a tween that still ran to 7, so the expected y also proves that it stopped.
    /// OnKill has to have run exactly when the handle is no longer active.
    /// </summary>
    [Theory]
    [MemberData(nameof(Controls))]
    public void Control_halfway_through(string action, float expectedY, bool completeRan, bool stillActive)
    {
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        bool completed = false, killed = false;
        var tween = t.TweenMoveY(10, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true).OnKill(() => killed = true);
        Run(w, 0.5f);
        switch (action)
        {
            case "kill": tween.Kill(); break;
            case "killComplete": tween.Kill(complete: true); break;
            case "complete": tween.Complete(); break;
            // Rewinding also leaves the tween paused, which is why y is still 0 after the next run
            // and IsPlaying is false.
            case "rewind": tween.Rewind(); break;
            case "pause": tween.Pause(); break;
        }
        Run(w, 0.2f);
        Assert.Equal(expectedY, t.Position.Y, 3);
        Assert.Equal(completeRan, completed);
        Assert.Equal(stillActive, tween.IsActive);
        Assert.Equal(!stillActive, killed);
        Assert.False(tween.IsPlaying);
    }

    /// <summary>
    /// The first 0.7 s are 0.2 s of delay and half of the move. Rewind puts y back at once, without
    /// a step. After Play the delay counts again: were it skipped, y would be 2 after 0.2 s instead
    /// of 0.
    /// </summary>
    [Fact]
    public void A_rewound_tween_plays_again_from_the_start_with_its_delay()
    {
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        var tween = t.TweenMoveY(10, 1f).SetDelay(0.2f).SetEase(Ease.Linear);
        Run(w, 0.7f);
        tween.Rewind();
        Assert.Equal(0f, t.Position.Y);
        tween.Play();
        Run(w, 0.2f);
        Assert.Equal(0f, t.Position.Y, 3);
        Run(w, 0.5f);
        Assert.Equal(5f, t.Position.Y, 3);
    }

    public static TheoryData<int, LoopType, float, float> LoopCases() => new()
    {
        // loops, type, y after 1.5 s, y at the end (each round 1 s from 0 to 10, linear)
        { 2, LoopType.Restart, 5f, 10f },
        { 2, LoopType.Yoyo, 5f, 0f },
        { 3, LoopType.Yoyo, 5f, 10f },
        { 2, LoopType.Incremental, 15f, 20f },
    };

    /// <summary>
    /// At 1.5 s the second round is half done: Restart climbs again to 5, Yoyo comes down through
    /// 5, and Incremental goes on from 10 to 15. The second run covers the remaining time plus 0.2
    /// s to spare, and OnComplete has to run once for all rounds together, not once per round.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops(int loops, LoopType type, float midway, float end)
    {
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        int completes = 0;
        t.TweenMoveY(10, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completes++);
        Run(w, 1.5f);
        Assert.Equal(midway, t.Position.Y, 3);
        Run(w, loops - 1.5f + 0.2f);
        Assert.Equal(end, t.Position.Y, 3);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void An_endless_yoyo_runs_until_killed_and_complete_stops_it_at_a_round_end()
    {
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        t.LocalScale = Vector3.One;
        // Odd rounds go from 1 to 0 and even ones back to 1. After 10.5 s, 23 rounds of 0.45 s are
        // over (10.35 s) and the 24th is under way, so Complete has to land on 1, the end of that
        // round.
        var tween = t.TweenScale(0f, 0.45f).SetEase(Ease.InElastic).SetLoops(-1, LoopType.Yoyo);
        Run(w, 10f);
        Assert.True(tween.IsActive);
        Run(w, 0.5f); // into the second round of a pair: on its way back up
        tween.Complete();
        Assert.False(tween.IsActive);
        Assert.Equal(1f, t.LocalScale.X, 4);
    }

    [Fact]
    public void Real_time_tweens_run_while_the_time_scale_is_zero_and_game_time_tweens_wait()
    {
        var w = NewWorld();
        var game = Thing(Vector3.Zero);
        var real = Thing(Vector3.Zero);
        game.TweenMoveY(1, 0.5f);
        real.TweenMoveY(1, 0.5f).SetUpdate(realTime: true);
        // The scale is static state, not part of this world, so it is set back to 1 below; the
        // game-time tween then gets the time it needs.
        Time.TimeScale = 0;
        Run(w, 0.6f);
        Assert.Equal(0f, game.Position.Y);
        Assert.Equal(1f, real.Position.Y, 4);
        Time.TimeScale = 1;
        Run(w, 0.6f);
        Assert.Equal(1f, game.Position.Y, 4);
    }

    /// <summary>
    /// Destroying the target at 0.3 s has to end its tweens without OnComplete or OnKill. Updates
    /// before that are expected, so OnUpdate raises the flag only if the target is already
    /// destroyed.
    /// </summary>
    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_quietly()
    {
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        bool anyCallback = false;
        var tween = t.TweenMove(Vector3.One, 1f).OnComplete(() => anyCallback = true).OnKill(() => anyCallback = true).OnUpdate(() =>
        {
            if (t.IsDestroyed) anyCallback = true;
        });
        var swatchOwner = new GameObject("image");
        var colour = swatchOwner.AddComponent<ColourProbe>();
        var fade = colour.TweenFade(0, 1f);
        Run(w, 0.3f);
        EngineObject.Destroy(t.GameObject);
        EngineObject.Destroy(swatchOwner);
        Run(w, 1.2f);
        Assert.False(anyCallback);
        Assert.False(tween.IsActive);
        Assert.False(fade.IsActive);
        // Inactive handles alone would not show this: the system itself must have let go of both
        // tweens.
        Assert.Equal(0, w.GetSystem<TweenSystem>()!.LiveCount);
    }

    /// <summary>
    /// A colour target that is a component, so its tween has to end when the game object that owns
    /// it is destroyed.
    /// </summary>
    public sealed class ColourProbe : Behaviour, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// The first tween ends and its pooled object is reused for the second, while the old handle
    /// still exists. Calls through that handle must do nothing: a kill or complete would end the
    /// new tween, and the delay of 5 s would hold y at 0 instead of 0.5.
    /// </summary>
    [Fact]
    public void A_stale_handle_does_not_reach_the_recycled_tween()
    {
        var w = NewWorld();
        var a = Thing(Vector3.Zero);
        var old = a.TweenMoveY(1, 0.1f);
        Run(w, 0.2f);
        Assert.False(old.IsActive);
        var b = Thing(Vector3.Zero);
        var fresh = b.TweenMoveY(1, 1f).SetEase(Ease.Linear);
        old.Kill();
        old.Complete();
        old.SetDelay(5f).OnComplete(() => throw new InvalidOperationException("stale"));
        Run(w, 0.5f);
        Assert.True(fresh.IsActive);
        Assert.Equal(0.5f, b.Position.Y, 3);
        Assert.Equal(0, w.GetSystem<TweenSystem>()!.PooledCount); // the one pooled object is the fresh tween
    }

    /// <summary>
    /// The target is only a key for finding tweens, so a plain object serves as well as a
    /// transform. The calls return how many tweens they ended: 2 for the transform, 1 for the
    /// owner, then 0 once none are left.
    /// </summary>
    [Fact]
    public void Kill_and_query_by_target()
    {
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        var other = Thing(Vector3.Zero);
        var owner = new object();
        t.TweenMoveY(1, 1f);
        t.TweenScale(2f, 1f);
        other.TweenMoveY(1, 1f);
        Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(owner);
        Run(w, 0.1f);
        Assert.True(Tweens.IsTweening(t));
        Assert.True(Tweens.IsTweening(owner));
        Assert.Equal(2, t.KillTweens(complete: true));
        Assert.False(Tweens.IsTweening(t));
        Assert.Equal(1f, t.Position.Y, 4);
        Assert.Equal(2f, t.LocalScale.X, 4);
        Assert.Equal(1, Tweens.Kill(owner));
        Assert.True(Tweens.IsTweening(other));
        Assert.Equal(0, Tweens.Kill(t));
    }

    /// <summary>
    /// All three tweens end up under one owner, with the first one assigned last. Completing by
    /// target must still go by the order of making, and the third tween must no longer be found
    /// under its transform.
    /// </summary>
    [Fact]
    public void A_new_target_takes_the_tween_in_the_order_it_was_made()
    {
        var w = NewWorld();
        var owner = new object();
        var order = new List<string>();
        var first = Tweens.To(() => 0f, _ => { }, 1f, 1f).OnComplete(() => order.Add("first"));
        Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(owner).OnComplete(() => order.Add("second"));
        var moved = Thing(Vector3.Zero);
        moved.TweenMoveY(1, 1f).SetTarget(owner).OnComplete(() => order.Add("third"));
        first.SetTarget(owner);
        Run(w, 0.1f);
        Assert.False(Tweens.IsTweening(moved));
        Assert.Equal(3, Tweens.Complete(owner));
        Assert.Equal(new[] { "first", "second", "third" }, order);
        Assert.False(Tweens.IsTweening(owner));
        // Once the frame's pass has put the dead tweens away, the target is free for new ones.
        Run(w, 0.02f);
        Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(owner);
        Assert.Equal(1, Tweens.Kill(owner));
    }

    [Fact]
    public void A_target_stopped_and_started_over_many_times_in_a_frame_keeps_only_its_last_tween()
    {
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        Run(w, 0.1f);
        var made = new List<Tween>();
        // A crowd's squash under a shower: every hit stops the last squash and starts another, between two passes.
        for (int i = 0; i < 200; i++)
        {
            // Rewinding comes before killing, since a killed tween can no longer put the scale
            // back and the next punch would start from a distorted size.
            t.RewindTweens();
            t.KillTweens();
            made.Add(t.TweenPunchScale(new Vector3(0.1f), 0.3f));
        }
        Assert.Equal(new[] { made[^1] }, made.Where(m => m.IsActive));
        Assert.True(Tweens.IsTweening(t));
        Run(w, 0.5f);
        Assert.False(Tweens.IsTweening(t));
        Assert.Equal(1f, t.LocalScale.X, 4);
    }

    /// <summary>
    /// Kills by target while a kill by the same target is under way. The outer call counts the
    /// first two tweens; the third falls to the callback's call, so the total is 2 and not 3.
    /// </summary>
    [Fact]
    public void A_kill_callback_may_stop_and_start_tweens_of_the_target_being_killed()
    {
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        Tween started = default;
        var earlier = t.TweenScale(2f, 1f);
        var first = t.TweenMoveY(1, 1f).OnKill(() =>
        {
            Tweens.Kill(t);
            started = t.TweenMoveX(1, 1f);
        });
        var last = t.TweenMoveZ(1, 1f);
        Run(w, 0.1f);

        // The callback's own kill takes the last one; the tween it starts is not part of either walk.
        Assert.Equal(2, t.KillTweens());
        Assert.False(earlier.IsActive || first.IsActive || last.IsActive);
        Assert.True(started.IsActive);
        Assert.Equal(1, t.KillTweens());
        Assert.False(Tweens.IsTweening(t));
    }

    [Fact]
    public void A_tween_waits_to_start_until_its_first_pass_and_one_made_during_a_pass_waits_for_the_next()
    {
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        // Starts as true so that the test fails if the callback below never runs.
        bool beforeWaits = true;
        Tween during = default;
        Tween before = default;
        // Lasts 0.001 s, far less than a frame, so its callback runs inside the first pass, before
        // the tween made after it is reached.
        t.TweenMoveX(1, 0.001f).OnComplete(() =>
        {
            // Made before this pass and not reached yet: it plays in this pass, unlike one made now.
            beforeWaits = before.IsWaitingToStart;
            during = t.TweenMoveZ(1, 1f);
        });
        before = t.TweenMoveY(1, 1f);
        var delayed = t.TweenScale(2f, 1f).SetDelay(0.5f);
        Assert.True(before.IsWaitingToStart);
        Assert.True(delayed.IsWaitingToStart);

        w.Step(Dt);
        Assert.False(beforeWaits);
        Assert.False(before.IsWaitingToStart);
        // Part of its delay has gone by: a new one would wait longer.
        Assert.False(delayed.IsWaitingToStart);
        Assert.True(during.IsWaitingToStart);
        w.Step(Dt);
        Assert.False(during.IsWaitingToStart);
    }

    [Fact]
    public void Callbacks_may_start_and_kill_tweens()
    {
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        // The money hop: jump out, then fly to the worker; the last callback destroys the object.
        t.TweenJump(new Vector3(2, 0, 0), 1, 1, 0.2f).OnComplete(() =>
            t.TweenMove(new Vector3(5, 0, 0), 0.2f).OnComplete(() => EngineObject.Destroy(t.GameObject)));
        // The two moves take 0.4 s together; the rest is slack for the second to start and the
        // destruction to take effect.
        Run(w, 0.6f);
        Assert.True(t.IsDestroyed);
    }

    /// <summary>
    /// The 150 tweens last 100 s, so none ends while memory is measured. The first 0.2 s let
    /// one-time allocations happen before the count begins. The counter covers only the current
    /// thread.
    /// </summary>
    [Fact]
    public void Live_tweens_allocate_nothing_per_frame()
    {
        var w = NewWorld();
        for (int i = 0; i < 50; i++)
        {
            var t = Thing(new Vector3(i, 0, 0));
            t.TweenMoveY(1, 100f).SetLoops(-1, LoopType.Yoyo);
            t.TweenShakeRotation(100f, new Vector3(5));
            t.TweenPunchScale(new Vector3(0.2f), 100f);
        }
        Run(w, 0.2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(w, 1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // ---- sequences ----

    [Fact]
    public void A_sequence_plays_steps_in_order_each_from_where_the_last_left_off()
    {
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        var journal = new List<string>();
        // Timeline: x and z from 0 to 0.2 s, the callback at 0.2, a pause to 0.3, then y to 0.5.
        // InsertCallback takes a time from the start of the sequence, so it fires first although
        // it was added last.
        var seq = Tweens.Sequence()
            .Append(t.TweenMoveX(2, 0.2f).SetEase(Ease.Linear))
            .Join(t.TweenMoveZ(1, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => journal.Add($"x={t.Position.X:0.##}"))
            .AppendInterval(0.1f)
            .Append(t.TweenMoveY(3, 0.2f).SetEase(Ease.Linear))
            .InsertCallback(0.1f, () => journal.Add("insert"))
            .OnComplete(() => journal.Add("done"));
        Assert.Equal(0.5f, seq.Duration, 4);
        Run(w, 0.3f);
        Near(new Vector3(2, 0, 1), t.Position);
        Run(w, 0.1f);
        Assert.Equal(1.5f, t.Position.Y, 3);
        Run(w, 0.2f);
        Near(new Vector3(2, 3, 1), t.Position);
        Assert.Equal(new[] { "insert", "x=2", "done" }, journal);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// A round lasts 0.2 s. The first step of 0.15 s jumps over the whole x move, which must still
    /// be put on its end value. At 0.25 s one round is over, and at 0.75 s all three.
    /// </summary>
    [Fact]
    public void A_looping_sequence_restarts_its_steps_and_a_frame_can_skip_a_whole_step()
    {
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        int calls = 0;
        Tweens.Sequence()
            .Append(t.TweenMoveX(1, 0.1f))
            .Append(t.TweenMoveY(1, 0.1f))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        w.Step(0.15f); // past the first step in one frame
        Assert.Equal(1f, t.Position.X, 4);
        Run(w, 0.1f);
        Assert.Equal(1, calls);
        Run(w, 0.5f);
        Assert.Equal(3, calls);
        Near(new Vector3(1, 1, 0), t.Position);
    }

    /// <summary>
    /// The outer sequence is 0.2 s of x followed by the inner 0.4 s, up and back down. At 0.3 s the
    /// hop is half up, y = 0.5. Rewind must reach through both levels and restore the start without
    /// a step.
    /// </summary>
    [Fact]
    public void Nested_sequences_rewind_to_the_start_and_killing_one_ends_its_steps()
    {
        var w = NewWorld();
        var t = Thing(Vector3.Zero);
        var hop = t.TweenMoveY(1, 0.2f).SetEase(Ease.Linear);
        var inner = Tweens.Sequence().Append(hop).Append(t.TweenMoveY(0, 0.2f).SetEase(Ease.Linear));
        var outer = Tweens.Sequence().Append(t.TweenMoveX(3, 0.2f).SetEase(Ease.Linear)).Append(inner);
        Assert.Equal(0.6f, outer.Duration, 4);
        Run(w, 0.3f);
        Near(new Vector3(3, 0.5f, 0), t.Position);
        outer.Rewind();
        Near(Vector3.Zero, t.Position);
        Assert.True(outer.IsActive);
        outer.Play();
        Run(w, 0.4f);
        Near(new Vector3(3, 1, 0), t.Position);
        outer.Kill();
        Assert.False(hop.IsActive);
        Assert.False(inner.IsActive);
        Run(w, 0.4f);
        // Had the inner sequence outlived the kill, its second step would have brought y back to 0
        // by now.
        Near(new Vector3(3, 1, 0), t.Position);
    }

    /// <summary>
    /// Assert.Throws accepts only the exact exception type, so a derived one would fail too.
    /// Refused are a negative duration, zero loops, a jump without hops, Append on a tween that is
    /// not a sequence, and an endless tween as a step, which would have no end for a next step to
    /// follow.
    /// </summary>
    [Fact]
    public void Bad_arguments_fail_loudly()
    {
        NewWorld();
        var t = Thing(Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenMove(Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenMove(Vector3.One, 1f).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenJump(Vector3.One, 1, 0, 1f));
        Assert.Throws<InvalidOperationException>(() => t.TweenMove(Vector3.One, 1f).Append(t.TweenScale(1f, 1f)));
        var endless = t.TweenScale(2f, 1f).SetLoops(-1);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(endless));
    }
}
