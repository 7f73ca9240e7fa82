/*
 * Runs coroutine bodies and delayed callbacks for behaviours from one list, `_active`, in the
 * order they were added. Start advances a body at once to its first yield; Schedule only records a
 * callback and its wake time. Tick then resumes whatever is due, and Advance turns the value a
 * body yields into the next wait. Finish only marks a routine as ended and unlinks it from its
 * owner, and Compact later drops the marked entries and refills the pool. Each running routine
 * also sits in a linked list ending at its owner's `_lastRoutine`, which CancelOwnedBy walks.
 */
using System.Collections;
using HatchLab.Engine.Diagnostics;

namespace HatchLab.Engine;

/// <summary>Resumes wait routines once per frame, after Update. A wait never ends in the frame it began.</summary>
internal sealed class RoutineScheduler(Clock clock)
{
    private readonly List<Routine> _active = new(64);
    private readonly Stack<Routine> _pool = new(32);
    /// <summary>
    /// Routines that have ended but still occupy a place in `_active` until Compact runs.
    /// </summary>
    private int _finishedCount;

    public int ActiveCount => _active.Count - _finishedCount;

    internal int PooledCount => _pool.Count;

    /// <summary>
    /// Tops the pool of delayed calls up to <paramref name="count"/> idle ones and sizes the lists that carry them, so
    /// that many more calls can be scheduled without allocating. Past that the pool grows as before.
    /// </summary>
    public void Prewarm(int count) => Pools.TopUp(_pool, count, static () => new Routine { Pooled = true }, _active);

    /// <summary>
    /// The body runs up to its first yield before this returns, so the handle may already be
    /// finished. A refused owner gets a blank handle that is not running, on which Stop does
    /// nothing.
    /// </summary>
    public Routine Start(Behaviour owner, IEnumerator body)
    {
        if (!CanOwn(owner, "A routine")) return new Routine();
        var r = new Routine { Owner = owner, Body = body, Scheduler = this, IsRunning = true };
        Own(owner, r);
        _active.Add(r);
        Advance(r);
        return r;
    }

    public void Schedule(Behaviour owner, float delay, Action action, bool realTime)
    {
        if (!CanOwn(owner, "A delayed call")) return;
        // Reuse is possible because Schedule hands no handle to its caller.
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine { Pooled = true };
        r.Owner = owner;
        r.Callback = action;
        r.Scheduler = this;
        r.IsRunning = true;
        // Even a zero delay waits a frame: scheduled in frame 10, it is skipped by a Tick in frame
        // 10 and runs in frame 11.
        r.WaitFrame = clock.FrameCount;
        r.WaitMode = realTime ? Routine.Mode.RealTime : Routine.Mode.GameTime;
        r.WakeAt = (realTime ? clock.RealTime : CurrentGameTime) + delay;
        Own(owner, r);
        _active.Add(r);
    }

    // Deactivation and destruction cancel what an owner runs; one already inactive or destroyed would never be
    // cancelled again, and its routine would go on calling into a dead object.
    private static bool CanOwn(Behaviour owner, string what)
    {
        // Attachment is tested first because `GameObject` throws on an unattached component.
        if (owner.IsAttached && owner.GameObject.ActiveInHierarchy && !owner.IsDestroyed) return true;
        Log.Error($"{what} cannot start on '{PathOf(owner)}': the object is inactive or destroyed.");
        return false;
    }

    private double CurrentGameTime => clock.InFixedStep ? clock.FixedTime : clock.GameTime;

    private static void Own(Behaviour owner, Routine r)
    {
        owner._routineCount++;
        r.PreviousOfOwner = owner._lastRoutine;
        r.NextOfOwner = null;
        if (owner._lastRoutine is { } last) last.NextOfOwner = r;
        owner._lastRoutine = r;
    }

    private static void Disown(Behaviour owner, Routine r)
    {
        owner._routineCount--;
        if (r.PreviousOfOwner is { } previous) previous.NextOfOwner = r.NextOfOwner;
        if (r.NextOfOwner is { } next) next.PreviousOfOwner = r.PreviousOfOwner;
        else owner._lastRoutine = r.PreviousOfOwner;
        r.PreviousOfOwner = r.NextOfOwner = null;
    }

    /// <summary>
    /// Ends because Finish unlinks the tail each time, which relies on linked routines always being
    /// running ones. The newest goes first.
    /// </summary>
    public void CancelOwnedBy(Behaviour owner)
    {
        while (owner._lastRoutine is { } r) Finish(r);
    }

    public void Tick()
    {
        int frame = clock.FrameCount;
        // Fixed before the loop, so routines added by callbacks or bodies wait for a later Tick.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (!r.IsRunning || r.WaitFrame >= frame) continue;
            if (!IsReady(r)) continue;
            if (r.Callback is { } callback)
            {
                // Finished before the call, so a callback that deactivates its owner cannot finish
                // it twice. `Owner` stays set until Compact, so the log can still name it.
                Finish(r);
                try { callback(); }
                catch (Exception e) { Log.Exception(e, $"Delayed call on '{PathOf(r.Owner)}'"); }
            }
            else
            {
                Advance(r);
            }
        }
        Compact();
    }

    private bool IsReady(Routine r) => r.WaitMode switch
    {
        Routine.Mode.Frame => true,
        Routine.Mode.GameTime => clock.GameTime >= r.WakeAt,
        Routine.Mode.RealTime => clock.RealTime >= r.WakeAt,
        Routine.Mode.Until => SafeCondition(r),
        Routine.Mode.Awaiting => r.Awaited is null || !r.Awaited.IsRunning,
        _ => false,
    };

    private bool SafeCondition(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception e)
        {
            Log.Exception(e, $"Wait condition of a routine on '{PathOf(r.Owner)}'");
            Finish(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Body!.MoveNext(); }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine on '{PathOf(r.Owner)}'");
            Finish(r);
            return;
        }
        // Going on would overwrite the Finished mode with a new wait.
        if (!r.IsRunning) return; // stopped from inside its own body
        if (!more) { Finish(r); return; }
        r.WaitFrame = clock.FrameCount;
        switch (r.Body.Current)
        {
            case null:
                r.WaitMode = Routine.Mode.Frame;
                break;
            case WaitForSeconds w:
                r.WaitMode = w.RealTime ? Routine.Mode.RealTime : Routine.Mode.GameTime;
                // Yielding 0.5 seconds at time 12.0 gives 12.5; the first later frame whose clock
                // has reached that resumes the body.
                r.WakeAt = (w.RealTime ? clock.RealTime : clock.GameTime) + w.Seconds;
                break;
            case WaitUntil u:
                r.WaitMode = Routine.Mode.Until;
                r.Condition = u.Condition;
                break;
            case Routine other:
                r.WaitMode = Routine.Mode.Awaiting;
                r.Awaited = other;
                break;
            // Any other yielded value, a nested IEnumerator included, is not run and just waits
            // one frame.
            default:
                r.WaitMode = Routine.Mode.Frame;
                break;
        }
    }

    internal void Finish(Routine r)
    {
        // Keeps repeated calls from unlinking twice or inflating `_finishedCount`.
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.WaitMode = Routine.Mode.Finished;
        if (r.Owner is { } owner) Disown(owner, r);
        _finishedCount++;
    }

    private void Compact()
    {
        if (_finishedCount == 0) return;
        int write = 0;
        // Slides running routines forward in order: running, finished, running leaves `write` at
        // 2, and the last entry is cut.
        for (int read = 0; read < _active.Count; read++)
        {
            var r = _active[read];
            if (r.IsRunning) { _active[write++] = r; continue; }
            if (r.Pooled)
            {
                r.Owner = null;
                r.Callback = null;
                _pool.Push(r);
            }
            else
            {
                r.Body = null;
                r.Condition = null;
                r.Awaited = null;
            }
        }
        _active.RemoveRange(write, _active.Count - write);
        _finishedCount = 0;
    }

    public void Clear()
    {
        foreach (var r in _active) Finish(r);
        Compact();
    }

    private static string PathOf(Behaviour? b) => b is null || !b.IsAttached ? "?" : b.GameObject.Path;
}
