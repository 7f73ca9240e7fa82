namespace HatchLab.Engine.Tweening;

/// <summary>
/// A handle to a running tween or sequence, with the fluent settings:
/// <c>transform.TweenMove(p, 0.5f).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(Land)</c>.
/// Tweens start playing by themselves (after their delay) on the next frame's tween pass and die when they complete
/// or are killed; a handle kept after that is stale and every call on it does nothing. The default handle is stale.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    private TweenCore? Live => _core is not null && _core.Version == _version && _core.Alive ? _core : null;

    /// <summary>Alive: not yet completed or killed (a paused or rewound tween is still active).</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Live is { Paused: false };

    /// <summary>
    /// Active, unpaused and not played at all yet, and its first step comes on the same tween pass as that of a tween
    /// made now: an identical tween made now would play exactly as this one will.
    /// </summary>
    public bool IsWaitingToStart => Live is { } c && Tweens.System.StartsWithNew(c);

    /// <summary>Seconds played after the delay.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    /// <summary>Length of one loop in seconds (of all steps, for a sequence).</summary>
    public float Duration => Live?.Duration ?? 0f;

    public object? Target => Live?.Target;

    // ---- settings ----

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) c.Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay cannot be negative.");
        if (Live is { } c) c.Delay = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> rounds in all; −1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are a positive count or -1 for endless.");
        if (Live is { } c)
        {
            if (c.InSequence && loops < 0) throw new InvalidOperationException("A tween inside a sequence cannot loop for ever.");
            c.Loops = loops;
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs on real time (ignoring the time scale, e.g. while an advertisement freezes the game) instead of game time.</summary>
    public Tween SetUpdate(bool realTime)
    {
        if (Live is { } c) c.RealTime = realTime;
        return this;
    }

    /// <summary>The object <see cref="Tweens.Kill(object, bool)"/> and friends find this tween by; ends it quietly if that object is destroyed.</summary>
    public Tween SetTarget(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Live is { } c)
        {
            Tweens.System.SetTarget(c, target);
            c.Owner = target as EngineObject ?? c.Transform;
        }
        return this;
    }

    public Tween OnStart(Action callback)
    {
        if (Live is { } c) c.StartCallback += callback;
        return this;
    }

    /// <summary>After the values are written, every frame the tween plays.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Live is { } c) c.UpdateCallback += callback;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        if (Live is { } c) c.CompleteCallback += callback;
        return this;
    }

    /// <summary>When the tween dies: after completing or when killed, but not when its target was destroyed.</summary>
    public Tween OnKill(Action callback)
    {
        if (Live is { } c) c.KillCallback += callback;
        return this;
    }

    // ---- control ----

    /// <summary>Ends the tween where it stands (or, with <paramref name="complete"/>, at its end values with OnComplete).</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        if (complete) c.CompleteNow();
        else Tweens.System.Recycle(c, quiet: false);
    }

    /// <summary>Jumps to the end values, raises OnComplete and ends.</summary>
    public void Complete() => Live?.CompleteNow();

    /// <summary>Puts the start values back, restarts the delay and pauses; <see cref="Play"/> runs it again.</summary>
    public void Rewind() => Live?.RewindToStart();

    public void Pause()
    {
        if (Live is { } c) c.Paused = true;
    }

    public void Play()
    {
        if (Live is { } c) c.Paused = false;
    }

    /// <summary>Rewinds and plays from the start.</summary>
    public void Restart()
    {
        if (Live is not { } c) return;
        c.RewindToStart();
        c.Paused = false;
    }

    // ---- sequences ----

    private TweenCore Sequence
    {
        get
        {
            var c = Live ?? throw new InvalidOperationException("This sequence has already ended.");
            if (c.Kind != TweenKind.Sequence) throw new InvalidOperationException("Only a sequence (Tweens.Sequence()) takes steps.");
            if (c.Started) throw new InvalidOperationException("Steps are added before the sequence starts playing.");
            return c;
        }
    }

    /// <summary>Adds a step after everything already in the sequence.</summary>
    public Tween Append(Tween step)
    {
        var s = Sequence;
        return Insert(s.Duration, step);
    }

    /// <summary>Adds a step starting together with the last appended one.</summary>
    public Tween Join(Tween step)
    {
        var s = Sequence;
        float start = 0f;
        for (int i = s.Items.Count - 1; i >= 0; i--)
        {
            if (s.Items[i].Child is null) continue;
            start = s.Items[i].Start;
            break;
        }
        return Insert(start, step);
    }

    /// <summary>Adds a step starting <paramref name="atSeconds"/> into the sequence.</summary>
    public Tween Insert(float atSeconds, Tween step)
    {
        var s = Sequence;
        if (atSeconds < 0f || float.IsNaN(atSeconds)) throw new ArgumentOutOfRangeException(nameof(atSeconds));
        var child = step.Live ?? throw new ArgumentException("That tween has already ended.", nameof(step));
        if (child == s || child.InSequence || child.Started) throw new ArgumentException("A step must be a fresh tween that is in no other sequence.", nameof(step));
        if (child.Loops < 0) throw new ArgumentException("A tween inside a sequence cannot loop for ever.", nameof(step));
        child.InSequence = true;
        s.Items.Add(new SequenceItem { Start = atSeconds, Child = child });
        s.Duration = MathF.Max(s.Duration, atSeconds + child.Delay + child.FullDuration);
        return this;
    }

    public Tween AppendInterval(float seconds)
    {
        var s = Sequence;
        if (seconds < 0f || float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        s.Duration += seconds;
        return this;
    }

    public Tween AppendCallback(Action callback)
    {
        var s = Sequence;
        return InsertCallback(s.Duration, callback);
    }

    public Tween InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Sequence;
        if (atSeconds < 0f || float.IsNaN(atSeconds)) throw new ArgumentOutOfRangeException(nameof(atSeconds));
        s.Items.Add(new SequenceItem { Start = atSeconds, Callback = callback });
        s.Duration = MathF.Max(s.Duration, atSeconds);
        return this;
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
