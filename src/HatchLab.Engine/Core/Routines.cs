using System.Collections;

namespace HatchLab.Engine;

/// <summary>Things a wait routine can yield. Yielding null waits one frame.</summary>
public static class Wait
{
    public static WaitForSeconds Seconds(float seconds) => new(seconds, realTime: false);
    public static WaitForSeconds RealSeconds(float seconds) => new(seconds, realTime: true);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
    public static object? NextFrame => null;
}

public sealed class WaitForSeconds(float seconds, bool realTime)
{
    public float Seconds { get; } = seconds;
    public bool RealTime { get; } = realTime;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>A running wait routine. It ends by itself, by <see cref="Stop"/>, or when its owner is deactivated or destroyed.</summary>
public sealed class Routine
{
    internal enum Mode { Frame, GameTime, RealTime, Until, Awaiting, Finished }

    internal Behaviour? Owner;
    internal IEnumerator? Body;
    internal Action? Callback;
    internal Mode WaitMode;
    internal double WakeAt;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal int WaitFrame;
    internal bool Pooled;
    internal RoutineScheduler? Scheduler;
    // The owner's other running routines, so cancelling an owner's visits only its own.
    internal Routine? PreviousOfOwner, NextOfOwner;

    public bool IsRunning { get; internal set; }

    public void Stop()
    {
        if (IsRunning) Scheduler?.Finish(this);
    }
}
