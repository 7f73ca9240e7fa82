using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HatchLab.Engine.Tweening;

/// <summary>
/// Runs every live tween once per frame after the behaviours' Update, in game time or real time, and keeps dead
/// tweens in a pool for reuse. Live tweens allocate nothing per frame. Each target's tweens are chained together in
/// the order they were made, so stopping or finding a target's tweens costs what that target has, not what plays.
/// </summary>
public sealed class TweenSystem : IWorldSystem
{
    private readonly List<TweenCore> _live = new(256);
    private readonly List<TweenCore> _dead = new(64);
    private readonly Stack<TweenCore> _pool = new(256);
    private readonly Dictionary<object, Chain> _byTarget = new(256, ReferenceEqualityComparer.Instance);
    private long _serial;
    private bool _updating;
    // The last tween made before the pass under way: those made after it wait for the next pass.
    private long _passSerial;
    // Walks of a target's chain under way: a tween ended meanwhile keeps its links until the walk is over.
    private int _walks;
    private readonly List<TweenCore> _unlinkAfterWalk = new(16);


    /// <summary>Top-level tweens alive now (sequence children are counted with their sequence).</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _live.Count; i++) if (_live[i].Alive && !_live[i].InSequence) n++;
            return n;
        }
    }

    internal int PooledCount => _pool.Count;

    /// <summary>
    /// Readies the pool ahead of a busy scene (a fight's hits and effects) so that <paramref name="count"/> more tweens
    /// can start without allocating: the pool is topped up to that many idle tweens and the lists that carry them
    /// are sized for them. Past that the pool grows as before.
    /// </summary>
    internal void Prewarm(int count)
    {
        Pools.TopUp(_pool, count, static () => new TweenCore(), _live, _dead);
        // Each tween may have a target of its own.
        _byTarget.EnsureCapacity(count);
    }

    internal TweenCore Rent(TweenKind kind, object? target, float duration)
    {
        if (float.IsNaN(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration cannot be negative.");
        var core = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        core.Reset();
        core.Alive = true;
        core.Kind = kind;
        core.Owner = target as EngineObject;
        core.Duration = duration;
        core.Serial = ++_serial;
        _live.Add(core);
        SetTarget(core, target);
        return core;
    }

    /// <summary>The first and last tween of one target, linked through each tween's neighbours of the same target.</summary>
    private struct Chain
    {
        public TweenCore? First, Last;
    }

    /// <summary>Files the tween under <paramref name="target"/>, in the order of its making among that target's tweens.</summary>
    internal void SetTarget(TweenCore core, object? target)
    {
        if (ReferenceEquals(core.Target, target)) return;
        Untrack(core);
        core.Target = target;
        if (target is null) return;
        ref var chain = ref CollectionsMarshal.GetValueRefOrAddDefault(_byTarget, target, out _);
        var before = chain.Last;
        while (before is not null && before.Serial > core.Serial) before = before.PreviousOfTarget;
        core.PreviousOfTarget = before;
        core.NextOfTarget = before is null ? chain.First : before.NextOfTarget;
        if (before is null) chain.First = core;
        else before.NextOfTarget = core;
        if (core.NextOfTarget is { } after) after.PreviousOfTarget = core;
        else chain.Last = core;
    }

    private void Untrack(TweenCore core)
    {
        if (core.Target is not { } target) return;
        ref var chain = ref CollectionsMarshal.GetValueRefOrNullRef(_byTarget, target);
        if (Unsafe.IsNullRef(ref chain)) return;
        if (core.PreviousOfTarget is { } before) before.NextOfTarget = core.NextOfTarget;
        else if (ReferenceEquals(chain.First, core)) chain.First = core.NextOfTarget;
        if (core.NextOfTarget is { } after) after.PreviousOfTarget = core.PreviousOfTarget;
        else if (ReferenceEquals(chain.Last, core)) chain.Last = core.PreviousOfTarget;
        core.PreviousOfTarget = core.NextOfTarget = null;
        if (chain.First is null) _byTarget.Remove(target);
    }

    void IWorldSystem.Update(float deltaTime)
    {
        var clock = World.Current.Clock;
        float gameDt = clock.DeltaTime;
        float realDt = clock.UnscaledDeltaTime;
        _updating = true;
        _passSerial = _serial;
        try
        {
            // Tweens created by callbacks during this pass wait for the next frame.
            int count = _live.Count;
            for (int i = 0; i < count; i++)
            {
                var core = _live[i];
                if (!core.Alive || core.InSequence) continue;
                try
                {
                    core.Advance(core.RealTime ? realDt : gameDt);
                }
                catch (Exception e)
                {
                    Diagnostics.Log.Exception(e, $"Tween on {core.Target ?? "(no target)"}");
                    Recycle(core, quiet: true);
                }
            }
        }
        finally
        {
            _updating = false;
        }
        Compact();
    }

    internal bool StartsWithNew(TweenCore core) =>
        core.Alive && !core.Started && !core.Paused && !core.InSequence && core.DelayElapsed == 0f && (!_updating || core.Serial > _passSerial);

    /// <summary>Ends a tween: its handles go stale at once; the object returns to the pool after this frame's pass.</summary>
    internal void Recycle(TweenCore core, bool quiet)
    {
        if (!core.Alive) return;
        core.Alive = false;
        core.Version++;
        var onKill = core.KillCallback;
        _dead.Add(core);
        // Off its target's chain at once, so a target whose tweens are stopped and started over many times a frame
        // (a crowd hit by a shower, each hit restarting its squash) keeps a short chain.
        if (_walks == 0) Untrack(core);
        else _unlinkAfterWalk.Add(core);
        for (int i = 0; i < core.Items.Count; i++)
            if (core.Items[i].Child is { } child) Recycle(child, quiet);
        if (!quiet) onKill?.Invoke();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _live.Count; read++)
        {
            var core = _live[read];
            if (!core.Alive || core.InSequence) continue;
            _live[write++] = core;
        }
        _live.RemoveRange(write, _live.Count - write);
        if (_updating) return;
        for (int i = 0; i < _dead.Count; i++)
        {
            Untrack(_dead[i]);
            _dead[i].Reset();
            _pool.Push(_dead[i]);
        }
        _dead.Clear();
    }

    // ---- queries by target ----

    // A target's chain keeps the tweens ended during a walk of it until the walk is over, so the chain walked here
    // holds together; tweens made meanwhile come after the last one taken first, and wait for the next call.
    internal int ForEachOf(object target, TargetAction action, bool complete = false)
    {
        if (!_byTarget.TryGetValue(target, out var chain)) return 0;
        _walks++;
        try
        {
            return ForEachOf(chain, target, action, complete);
        }
        finally
        {
            if (--_walks == 0) UnlinkEndedInWalk();
        }
    }

    private void UnlinkEndedInWalk()
    {
        for (int i = 0; i < _unlinkAfterWalk.Count; i++)
            if (!_unlinkAfterWalk[i].Alive) Untrack(_unlinkAfterWalk[i]);
        _unlinkAfterWalk.Clear();
    }

    private int ForEachOf(Chain chain, object target, TargetAction action, bool complete)
    {
        int n = 0;
        var last = chain.Last;
        for (var core = chain.First; core is not null;)
        {
            var next = ReferenceEquals(core, last) ? null : core.NextOfTarget;
            var current = core;
            core = next;
            if (!current.Alive || current.InSequence || !ReferenceEquals(current.Target, target)) continue;
            n++;
            switch (action)
            {
                case TargetAction.Kill:
                    if (complete) current.CompleteNow();
                    else Recycle(current, quiet: false);
                    break;
                case TargetAction.Complete: current.CompleteNow(); break;
                case TargetAction.Rewind: current.RewindToStart(); break;
                case TargetAction.Pause: current.Paused = true; break;
                case TargetAction.Play: current.Paused = false; break;
            }
        }
        return n;
    }

    internal bool AnyOf(object target, bool playingOnly)
    {
        if (!_byTarget.TryGetValue(target, out var chain)) return false;
        for (var core = chain.First; core is not null; core = core.NextOfTarget)
        {
            if (core.Alive && !core.InSequence && ReferenceEquals(core.Target, target) && (!playingOnly || !core.Paused)) return true;
        }
        return false;
    }

    internal void KillAll(bool complete)
    {
        int count = _live.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _live[i];
            if (!core.Alive || core.InSequence) continue;
            if (complete) core.CompleteNow();
            else Recycle(core, quiet: false);
        }
    }

    void IWorldSystem.Shutdown()
    {
        for (int i = 0; i < _live.Count; i++)
        {
            var core = _live[i];
            core.Alive = false;
            core.Version++;
        }
        _live.Clear();
        _dead.Clear();
        _pool.Clear();
        _byTarget.Clear();
    }
}

internal enum TargetAction { Kill, Complete, Rewind, Pause, Play }
