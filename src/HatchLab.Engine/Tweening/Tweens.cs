using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Tweening;

/// <summary>
/// The tween library's entry points: generic value tweens, sequences, and control of every tween of a target.
/// A tween's target is what it animates (the transform, the colour target) unless set with <see cref="Tween.SetTarget"/>.
/// </summary>
public static class Tweens
{
    internal static TweenSystem System => World.Current.GetOrAddSystem<TweenSystem>();

    internal static Tween Create(TweenKind kind, object? target, float duration, out TweenCore core)
    {
        core = System.Rent(kind, target, duration);
        return new Tween(core);
    }

    /// <summary>Tweens any float from its current value (read when the tween starts) to <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.Float, null, duration, out var c);
        c.FloatGetter = getter;
        c.FloatSetter = setter;
        c.To = new Vector4(to, 0, 0, 0);
        return t;
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.Vector, null, duration, out var c);
        c.VectorGetter = getter;
        c.VectorSetter = setter;
        c.To = new Vector4(to, 0);
        return t;
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.ColorValue, null, duration, out var c);
        c.ColorGetter = getter;
        c.ColorSetter = setter;
        c.To = new Vector4(to.R, to.G, to.B, to.A);
        return t;
    }

    /// <summary>
    /// An empty sequence: add steps with Append, Join, Insert, AppendInterval, AppendCallback, InsertCallback before
    /// it starts. Each step starts from the values its target has when the step begins. Looping sequences restart
    /// (yoyo is played as restart).
    /// </summary>
    public static Tween Sequence() => Create(TweenKind.Sequence, null, 0f, out _);

    /// <summary>
    /// Readies <paramref name="count"/> tweens ahead of a busy scene, so that many more can start without allocating.
    /// Call it while the scene is set up, not every frame.
    /// </summary>
    public static void Prewarm(int count) => System.Prewarm(count);

    /// <summary>
    /// Kills every tween whose target is <paramref name="target"/>; with <paramref name="complete"/> they jump to their
    /// end first. Returns how many. Steps inside a sequence belong to it and are found through the sequence only.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return HasSystem(out var s) ? s.ForEachOf(target, TargetAction.Kill, complete) : 0;
    }

    public static int Complete(object target) => HasSystem(out var s) ? s.ForEachOf(target, TargetAction.Complete) : 0;

    /// <summary>Rewinds (start values back, delays restarted) and pauses every tween of the target.</summary>
    public static int Rewind(object target) => HasSystem(out var s) ? s.ForEachOf(target, TargetAction.Rewind) : 0;

    public static int Pause(object target) => HasSystem(out var s) ? s.ForEachOf(target, TargetAction.Pause) : 0;

    public static int Play(object target) => HasSystem(out var s) ? s.ForEachOf(target, TargetAction.Play) : 0;

    /// <summary>True while any tween of the target is active (with <paramref name="playingOnly"/>, active and not paused).</summary>
    public static bool IsTweening(object target, bool playingOnly = false) =>
        HasSystem(out var s) && s.AnyOf(target, playingOnly);

    public static void KillAll(bool complete = false)
    {
        if (HasSystem(out var s)) s.KillAll(complete);
    }

    private static bool HasSystem(out TweenSystem system)
    {
        system = World.HasCurrent ? World.Current.GetSystem<TweenSystem>()! : null!;
        return system is not null;
    }
}
