/*
 * Plays one tween or sequence from its delay to completion and writes its values into a transform,
 * a colour target or a setter delegate. Advance is the per-frame entrance: it uses up the delay,
 * has Begin capture the start values, then Render turns elapsed time into a round and a fraction,
 * RenderLoop eases that and Apply writes it. A sequence instead drives its children through
 * AdvanceInSequence with absolute times, and Advance passes over such children. Begin must come
 * before rendering, as From holds nothing useful until then. Callbacks may kill the tween midway,
 * so Advance and Finish test Alive again.
 */
using System.Numerics;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Randomness;

namespace HatchLab.Engine.Tweening;

/// <summary>
/// Selects the case in both Capture and Apply. Neither switch has a default, so a kind missing from
/// one of them would fail silently: no start value, or nothing written.
/// </summary>
internal enum TweenKind
{
    Position, LocalPosition, Rotation, LocalRotation, LocalScale,
    Jump, LocalJump, PunchPosition, PunchScale,
    ShakePosition, ShakeRotation, ShakeScale,
    Color, Alpha, Float, Vector, ColorValue,
    Sequence,
}

/// <summary>
/// One pooled tween: its settings, its play state and the values it writes. Handles (<see cref="Tween"/>) carry the
/// <see cref="Version"/> they were made with, which moves on when the tween dies, so a stale handle does nothing.
/// </summary>
internal sealed class TweenCore
{
    internal int Version;
    /// <summary>The order of making: a target's tweens are kept in it.</summary>
    internal long Serial;
    /// <summary>The tweens of the same target made just before and just after this one.</summary>
    internal TweenCore? PreviousOfTarget, NextOfTarget;
    internal bool Alive;
    /// <summary>
    /// Set when Tween.Insert adopts the tween. From then on Advance ignores it and Finish leaves it
    /// alive, so the parent can play it again in its next round.
    /// </summary>
    internal bool InSequence;
    internal TweenKind Kind;

    internal object? Target;
    /// <summary>
    /// Once this object is destroyed the tween ends quietly instead of writing to it; null means
    /// there is nothing to watch.
    /// </summary>
    internal EngineObject? Owner;
    internal Transform? Transform;
    internal IColorTarget? ColorTarget;
    internal Func<float>? FloatGetter;
    internal Action<float>? FloatSetter;
    internal Func<Vector3>? VectorGetter;
    internal Action<Vector3>? VectorSetter;
    internal Func<Color>? ColorGetter;
    internal Action<Color>? ColorSetter;

    internal float Duration;
    internal float Delay;
    internal Ease Ease;
    internal int Loops;
    internal LoopType LoopType;
    internal bool RealTime;
    internal bool Paused;
    internal Action? StartCallback, UpdateCallback, CompleteCallback, KillCallback;

    internal float DelayElapsed;
    internal float Elapsed;
    internal bool Started;
    /// <summary>
    /// Survives rewinds and sequence rounds, unlike Started, so OnStart is raised once in the
    /// tween's life; only Reset clears it.
    /// </summary>
    internal bool StartFired;
    internal bool Finished;

    // Values: float tweens use X, vectors XYZ, colours RGBA.
    internal Vector4 From, To;
    internal Quaternion RotationFrom, RotationTo;
    /// <summary>
    /// -1 moves all three axes; 0, 1 and 2 pick X, Y and Z.
    /// </summary>
    internal int Axis = -1;
    internal float Power;
    /// <summary>
    /// Hops for a jump, vibrato for a punch, segments between way points for a shake.
    /// </summary>
    internal int Count;
    internal float Elasticity;
    internal float Randomness;
    internal bool FadeOut;

    // Shakes draw their way points lazily, one segment ahead.
    private int _shakeSegment;
    private Vector3 _shakeA, _shakeB, _shakeDirection;

    // Sequences
    internal readonly List<SequenceItem> Items = new();
    /// <summary>
    /// Sequence time at the last render, counted across rounds; RenderSequence compares it with the
    /// new time to see which rounds ended in between.
    /// </summary>
    internal float SequenceCursor;

    // Frame deltas such as 0.02 s add up to a hair under round numbers; that hair does not cost a frame.
    private const float TimeTolerance = 1e-5f;

    internal float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>
    /// Returns a pooled core to default settings. A new setting or state field needs a line here,
    /// or the next tween made from this core inherits the old value. Clearing targets and callbacks
    /// also stops an idle core from keeping them in memory. Version, Serial and the links between a
    /// target's tweens are not touched here.
    /// </summary>
    internal void Reset()
    {
        Alive = false;
        InSequence = false;
        Target = null; Owner = null; Transform = null; ColorTarget = null;
        FloatGetter = null; FloatSetter = null; VectorGetter = null; VectorSetter = null; ColorGetter = null; ColorSetter = null;
        StartCallback = UpdateCallback = CompleteCallback = KillCallback = null;
        Duration = 0; Delay = 0; Ease = Easing.Default; Loops = 1; LoopType = LoopType.Restart; RealTime = false; Paused = false;
        DelayElapsed = 0; Elapsed = 0; Started = false; StartFired = false; Finished = false;
        From = To = default; RotationFrom = RotationTo = Quaternion.Identity; Axis = -1;
        Power = 0; Count = 0; Elasticity = 0; Randomness = 0; FadeOut = false;
        _shakeSegment = 0; _shakeA = _shakeB = _shakeDirection = default;
        Items.Clear();
        SequenceCursor = 0;
    }

    internal bool OwnerGone => Owner is not null && Owner.IsDestroyed;

    // ---- playing ----

    /// <summary>Moves a top-level tween on by one frame.</summary>
    internal void Advance(float dt)
    {
        if (!Alive || Paused || InSequence) return;
        if (OwnerGone) { Tweens.System.Recycle(this, quiet: true); return; }
        if (!Started)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay - TimeTolerance) return;
            // The part of the frame beyond the delay is played at once. With a delay of 0.2 and
            // frames of 0.15, the second frame brings DelayElapsed to 0.30, so the tween starts
            // 0.10 s in.
            dt = MathF.Max(0f, DelayElapsed - Delay);
            DelayElapsed = Delay;
            Begin();
            // OnStart may have killed the tween or destroyed its owner.
            if (!Alive || OwnerGone) return;
        }
        Elapsed += dt;
        float full = FullDuration;
        bool done = Elapsed >= full - TimeTolerance;
        // Landing exactly on the full length makes the last render write the end values. Endless
        // tweens have an infinite length and never get here.
        if (done) Elapsed = full;
        Render(Elapsed);
        if (!Alive) return;
        UpdateCallback?.Invoke();
        if (done && Alive) Finish();
    }

    /// <summary>Captures the start values and raises OnStart, the first time the tween plays after its delay.</summary>
    internal void Begin()
    {
        Started = true;
        Capture();
        if (!StartFired)
        {
            StartFired = true;
            StartCallback?.Invoke();
        }
    }

    private void Capture()
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Position: From = V4(t!.Position); SpreadAxis(); break;
            case TweenKind.LocalPosition: From = V4(t!.LocalPosition); SpreadAxis(); break;
            case TweenKind.Jump: From = V4(t!.Position); break;
            case TweenKind.LocalJump: From = V4(t!.LocalPosition); break;
            case TweenKind.Rotation: RotationFrom = t!.Rotation; break;
            case TweenKind.LocalRotation: RotationFrom = t!.LocalRotation; break;
            case TweenKind.LocalScale: From = V4(t!.LocalScale); break;
            case TweenKind.PunchPosition: From = V4(t!.LocalPosition); break;
            case TweenKind.PunchScale: From = V4(t!.LocalScale); break;
            case TweenKind.ShakePosition: From = V4(t!.LocalPosition); break;
            case TweenKind.ShakeScale: From = V4(t!.LocalScale); break;
            case TweenKind.ShakeRotation: RotationFrom = t!.LocalRotation; break;
            case TweenKind.Color: From = V4(ColorTarget!.Color); break;
            case TweenKind.Alpha: From = new Vector4(0, 0, 0, ColorTarget!.Color.A); break;
            case TweenKind.Float: From = new Vector4(FloatGetter!(), 0, 0, 0); break;
            case TweenKind.Vector: From = V4(VectorGetter!()); break;
            case TweenKind.ColorValue: From = V4(ColorGetter!()); break;
            case TweenKind.Sequence:
                // Steps may have been given a delay or loops after they were added.
                for (int i = 0; i < Items.Count; i++)
                    if (Items[i].Child is { } child) Duration = MathF.Max(Duration, Items[i].Start + child.Delay + child.FullDuration);
                break;
        }
        // No segment is drawn yet, so the next ShakeAt starts from the first one.
        _shakeSegment = -1;
    }

    // A single-axis move keeps the other two axes of the start, so only that axis changes.
    private void SpreadAxis()
    {
        if (Axis < 0) return;
        // To still holds the goal on this axis after an earlier run, so capturing again after a
        // rewind works too.
        float v = Axis == 0 ? To.X : Axis == 1 ? To.Y : To.Z;
        To = From;
        if (Axis == 0) To.X = v; else if (Axis == 1) To.Y = v; else To.Z = v;
    }

    /// <summary>
    /// Finished is set before OnComplete runs, and Alive is checked after it because the callback
    /// may itself kill the tween.
    /// </summary>
    internal void Finish()
    {
        Finished = true;
        CompleteCallback?.Invoke();
        if (Alive && !InSequence) Tweens.System.Recycle(this, quiet: false);
    }

    /// <summary>Writes the values at <paramref name="time"/> seconds after the delay.</summary>
    internal void Render(float time)
    {
        if (Kind == TweenKind.Sequence) { RenderSequence(time); return; }
        // The exact end needs its own case: at time 6 with three rounds of 2 s, the division below
        // would give round 3 at fraction 0, not round 2 at fraction 1. A zero length goes straight
        // to the end as well.
        if (Duration <= 0f || (Loops >= 0 && time >= Duration * Loops))
        {
            RenderLoop(Loops < 0 ? 0 : Loops - 1, 1f);
            return;
        }
        // With rounds of 2 s, time 5 is round 2 at fraction 0.5.
        int loop = (int)(time / Duration);
        RenderLoop(loop, (time - loop * Duration) / Duration);
    }

    private void RenderLoop(int loop, float local)
    {
        // Odd rounds run backward. Flipping before the easing retraces the same curve, so two Yoyo
        // rounds end on the start values.
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) local = 1f - local;
        Apply(Easing.Evaluate(Ease, local), LoopType == LoopType.Incremental ? loop : 0);
    }

    /// <summary>Puts the start values back (for a sequence, every child's, last first).</summary>
    internal void RenderStart()
    {
        if (Kind == TweenKind.Sequence) RewindChildren();
        else Render(0f);
    }

    private void Apply(float e, int increments)
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Position:
            {
                var v = Lerp3(e, increments);
                // The other two axes are read live rather than from the start values, so separate
                // tweens can drive X and Y of one transform together.
                t!.Position = Axis < 0 ? v : WithAxis(t.Position, v);
                break;
            }
            case TweenKind.LocalPosition:
            {
                var v = Lerp3(e, increments);
                t!.LocalPosition = Axis < 0 ? v : WithAxis(t.LocalPosition, v);
                break;
            }
            case TweenKind.Jump: t!.Position = JumpAt(e); break;
            case TweenKind.LocalJump: t!.LocalPosition = JumpAt(e); break;
            case TweenKind.Rotation: t!.Rotation = Quaternion.Normalize(Quaternion.Slerp(RotationFrom, RotationTo, e)); break;
            case TweenKind.LocalRotation: t!.LocalRotation = Quaternion.Normalize(Quaternion.Slerp(RotationFrom, RotationTo, e)); break;
            case TweenKind.LocalScale: t!.LocalScale = Lerp3(e, increments); break;
            case TweenKind.PunchPosition: t!.LocalPosition = V3(From) + V3(To) * Oscillation.Punch(e, Count, Elasticity); break;
            case TweenKind.PunchScale: t!.LocalScale = V3(From) + V3(To) * Oscillation.Punch(e, Count, Elasticity); break;
            case TweenKind.ShakePosition: t!.LocalPosition = V3(From) + ShakeAt(e); break;
            case TweenKind.ShakeScale: t!.LocalScale = V3(From) + ShakeAt(e); break;
            case TweenKind.ShakeRotation: t!.LocalRotation = RotationFrom * Mathx.Euler(ShakeAt(e)); break;
            case TweenKind.Color: ColorTarget!.Color = ToColor(Lerp4(e, increments)); break;
            // Reads the current colour on each write, so changes made to its other channels
            // meanwhile are kept.
            case TweenKind.Alpha: ColorTarget!.Color = ColorTarget.Color with { A = Lerp4(e, increments).W }; break;
            case TweenKind.Float: FloatSetter!(Lerp4(e, increments).X); break;
            case TweenKind.Vector: VectorSetter!(Lerp3(e, increments)); break;
            case TweenKind.ColorValue: ColorSetter!(ToColor(Lerp4(e, increments))); break;
        }
    }

    /// <summary>
    /// Incremental rounds add whole changes: from 0 to 10, round 2 at e = 0.5 gives 0 + 10 * 2.5 =
    /// 25.
    /// </summary>
    private Vector4 Lerp4(float e, int increments) => From + (To - From) * (e + increments);
    private Vector3 Lerp3(float e, int increments) => V3(Lerp4(e, increments));

    private Vector3 WithAxis(Vector3 current, Vector3 v) => Axis switch
    {
        0 => current with { X = v.X },
        1 => current with { Y = v.Y },
        _ => current with { Z = v.Z },
    };

    // Ground track eases straight to the end; each of Count hops is a parabola of height Power on top of it.
    private Vector3 JumpAt(float e)
    {
        var from = V3(From);
        var to = V3(To);
        var p = from + (to - from) * e;
        float hops = e * Count;
        float f = hops - MathF.Floor(hops);
        // An ease that overshoots past 1 would otherwise begin another hop beyond the landing.
        if (e >= 1f) f = 0f;
        // 4f(1 - f) is 0 at both ends of a hop and 1 in its middle. With two hops of power 3, e =
        // 0.25 gives f = 0.5 and a height of 3.
        p.Y += Power * 4f * f * (1f - f);
        return p;
    }

    private Vector3 ShakeAt(float e)
    {
        int segments = Count;
        float p = e * segments;
        int segment = Math.Clamp((int)p, 0, segments - 1);
        // Passed way points are not kept, so when progress runs backward the path is drawn anew
        // from the first segment.
        if (segment < _shakeSegment) _shakeSegment = -1;
        // A long frame can skip segments; each is still drawn in turn, because a segment starts
        // where the one before it ended.
        while (_shakeSegment < segment)
        {
            _shakeSegment++;
            _shakeA = _shakeSegment == 0 ? Vector3.Zero : _shakeB;
            // The last segment ends at zero offset, which brings the shake back to its start
            // values even without fading.
            _shakeB = _shakeSegment == segments - 1 ? Vector3.Zero : NextShakePoint(_shakeSegment + 1, segments);
        }
        return Vector3.Lerp(_shakeA, _shakeB, Mathx.Clamp01(p - segment));
    }

    // Each way point swings roughly opposite the last one, turned by up to Randomness degrees.
    private Vector3 NextShakePoint(int index, int segments)
    {
        if (_shakeDirection == Vector3.Zero) _shakeDirection = Rand.OnUnitSphere;
        else
        {
            // A cross product is perpendicular to the direction, so the turn below equals the
            // drawn angle. If the random vector is nearly parallel, the Y axis replaces it; if the
            // direction itself is vertical, X is already perpendicular.
            var axis = Vector3.Cross(_shakeDirection, Rand.OnUnitSphere);
            if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(_shakeDirection, Vector3.UnitY);
            if (axis.LengthSquared() < 1e-8f) axis = Vector3.UnitX;
            float angle = Rand.Range(-Randomness, Randomness) * Mathx.Deg2Rad;
            _shakeDirection = Vector3.Normalize(Vector3.Transform(-_shakeDirection, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
        }
        // With 10 segments the first way point keeps 0.9 of the strength and the ninth 0.1.
        float fade = FadeOut ? 1f - (float)index / segments : 1f;
        return _shakeDirection * V3(To) * fade;
    }

    // ---- sequences ----

    private void RenderSequence(float time)
    {
        float loopLength = Duration;
        if (loopLength <= 0f)
        {
            PlaySequenceTo(0f);
            return;
        }
        // The exact end belongs to the last round, not to one after it.
        int loop = Loops >= 0 && time >= loopLength * Loops ? Loops - 1 : (int)(time / loopLength);
        float local = time - loop * loopLength;
        int previousLoop = (int)(SequenceCursor / loopLength);
        if (Loops >= 0 && SequenceCursor >= loopLength * Loops) previousLoop = Loops - 1;
        // With 2 s rounds, going from 1.5 to 4.5 finishes rounds 0 and 1 in full, so their
        // callbacks and end values are not skipped, then plays round 2 up to 0.5.
        while (previousLoop < loop)
        {
            // Finish the loop under way, then put every child back to its start for the next one.
            PlaySequenceTo(loopLength);
            RewindChildren();
            previousLoop++;
        }
        PlaySequenceTo(local);
        SequenceCursor = time;
    }

    private void PlaySequenceTo(float local)
    {
        for (int i = 0; i < Items.Count && Alive; i++)
        {
            var item = Items[i];
            if (local < item.Start) continue;
            if (item.Child is { } child)
            {
                if (child.Finished || child.OwnerGone) continue;
                child.AdvanceInSequence(local - item.Start);
            }
            else if (!item.Fired)
            {
                // The item is a struct copy and must be stored back. Doing so before the call
                // keeps the callback from firing twice if it causes this sequence to render again.
                item.Fired = true;
                Items[i] = item;
                item.Callback!();
            }
        }
    }

    /// <summary>
    /// Takes the time since the step's start, not a frame delta. A step at 1 s with a 0.5 s delay
    /// has played 0.5 s when the sequence stands at 2 s; beyond its full length the time is capped
    /// and the child finishes.
    /// </summary>
    private void AdvanceInSequence(float local)
    {
        if (!Started)
        {
            if (local < Delay) return;
            Begin();
        }
        float time = MathF.Min(local - Delay, FullDuration);
        Elapsed = time;
        Render(time);
        UpdateCallback?.Invoke();
        if (time >= FullDuration && !Finished) Finish();
    }

    private void RewindChildren()
    {
        // Last first, so the earliest step has the final word: after moves 0 to 5 and 5 to 8, the
        // value goes back to 5 and then to 0.
        for (int i = Items.Count - 1; i >= 0; i--)
        {
            var item = Items[i];
            item.Fired = false;
            Items[i] = item;
            if (item.Child is { Started: true } child && !child.OwnerGone)
            {
                child.RenderStart();
                // The next round runs Begin again and captures fresh start values.
                child.Started = false;
                child.Finished = false;
                child.Elapsed = 0f;
                child.DelayElapsed = 0f;
            }
        }
    }

    // ---- control ----

    internal void RewindToStart()
    {
        // Before the start nothing has been captured, so there is nothing to put back.
        if (Started && !OwnerGone) RenderStart();
        Started = false;
        Finished = false;
        Elapsed = 0f;
        DelayElapsed = 0f;
        SequenceCursor = 0f;
        // Stays paused until the caller clears it, as Tween.Play and Tween.Restart do.
        Paused = true;
    }

    /// <summary>Jumps to the end (for endless loops, the end of the loop under way) and completes.</summary>
    internal void CompleteNow()
    {
        if (OwnerGone) { Tweens.System.Recycle(this, quiet: true); return; }
        // Completing during the delay still needs the start values, and raises OnStart if it has
        // not come yet.
        if (!Started) Begin();
        if (!Alive) return;
        if (Loops < 0 && Kind != TweenKind.Sequence)
            RenderLoop(Duration > 0f ? (int)(Elapsed / Duration) : 0, 1f);
        else
        {
            Elapsed = Loops < 0 ? Duration : FullDuration;
            Render(Elapsed);
        }
        if (Alive && !Finished) Finish();
    }

    private static Vector4 V4(Vector3 v) => new(v, 0f);
    private static Vector4 V4(Color c) => new(c.R, c.G, c.B, c.A);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

/// <summary>A step of a sequence: a child tween or a callback, starting at <see cref="Start"/> seconds.</summary>
internal struct SequenceItem
{
    public float Start;
    /// <summary>
    /// A step holds either a child or a callback; PlaySequenceTo calls Callback unchecked when
    /// Child is null.
    /// </summary>
    public TweenCore? Child;
    public Action? Callback;
    /// <summary>
    /// Used for callbacks only, and cleared by RewindChildren so they fire again in the next round;
    /// children rely on Finished.
    /// </summary>
    public bool Fired;
}
