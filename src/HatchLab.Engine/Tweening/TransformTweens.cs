using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Tweening;

/// <summary>Tweens of a transform: moves, jumps, rotations, scales, punches and shakes. Start values are read when the tween starts.</summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => Vec(t, TweenKind.Position, to, duration, -1);
    public static Tween TweenMoveX(this Transform t, float x, float duration) => Vec(t, TweenKind.Position, new Vector3(x, 0, 0), duration, 0);
    public static Tween TweenMoveY(this Transform t, float y, float duration) => Vec(t, TweenKind.Position, new Vector3(0, y, 0), duration, 1);
    public static Tween TweenMoveZ(this Transform t, float z, float duration) => Vec(t, TweenKind.Position, new Vector3(0, 0, z), duration, 2);
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => Vec(t, TweenKind.LocalPosition, to, duration, -1);
    public static Tween TweenLocalMoveX(this Transform t, float x, float duration) => Vec(t, TweenKind.LocalPosition, new Vector3(x, 0, 0), duration, 0);
    public static Tween TweenLocalMoveY(this Transform t, float y, float duration) => Vec(t, TweenKind.LocalPosition, new Vector3(0, y, 0), duration, 1);
    public static Tween TweenLocalMoveZ(this Transform t, float z, float duration) => Vec(t, TweenKind.LocalPosition, new Vector3(0, 0, z), duration, 2);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Vec(t, TweenKind.LocalScale, to, duration, -1);
    public static Tween TweenScale(this Transform t, float uniform, float duration) => Vec(t, TweenKind.LocalScale, new Vector3(uniform), duration, -1);

    /// <summary>
    /// Hops to <paramref name="to"/> in world space: the ground track eases straight there while the height follows
    /// <paramref name="jumps"/> arcs of <paramref name="power"/> above it.
    /// </summary>
    public static Tween TweenJump(this Transform t, Vector3 to, float power, int jumps, float duration) => Jump(t, TweenKind.Jump, to, power, jumps, duration);

    public static Tween TweenLocalJump(this Transform t, Vector3 to, float power, int jumps, float duration) => Jump(t, TweenKind.LocalJump, to, power, jumps, duration);

    /// <summary>Turns to world Euler angles (degrees) the shortest way.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration) => Rot(t, TweenKind.Rotation, Mathx.Euler(eulerDegrees), duration);
    public static Tween TweenRotate(this Transform t, Quaternion to, float duration) => Rot(t, TweenKind.Rotation, to, duration);
    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) => Rot(t, TweenKind.LocalRotation, Mathx.Euler(eulerDegrees), duration);
    public static Tween TweenLocalRotate(this Transform t, Quaternion to, float duration) => Rot(t, TweenKind.LocalRotation, to, duration);

    /// <summary>Knocks the local scale by <paramref name="punch"/> and lets it swing back to where it was.</summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, TweenKind.PunchScale, punch, duration, vibrato, elasticity);

    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, TweenKind.PunchPosition, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Shakes the local position around where it was: about <paramref name="vibrato"/> way points a second, each up
    /// to <paramref name="strength"/> away and turned up to <paramref name="randomness"/> degrees from the opposite of
    /// the last; with <paramref name="fadeOut"/> they shrink to nothing by the end. It always ends where it began.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TweenKind.ShakePosition, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TweenKind.ShakePosition, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation; <paramref name="strength"/> is in degrees per axis.</summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TweenKind.ShakeRotation, duration, strength, vibrato, randomness, fadeOut);

    public static Tween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TweenKind.ShakeScale, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Kills every tween on this transform (see <see cref="Tweens.Kill"/>).</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    /// <summary>Rewinds and pauses every tween on this transform.</summary>
    public static int RewindTweens(this Transform t) => Tweens.Rewind(t);

    private static Tween Vec(Transform t, TweenKind kind, Vector3 to, float duration, int axis) => Vec(t, kind, to, duration, axis, out _);

    private static Tween Vec(Transform t, TweenKind kind, Vector3 to, float duration, int axis, out TweenCore c)
    {
        ArgumentNullException.ThrowIfNull(t);
        var h = Tweens.Create(kind, t, duration, out c);
        c.Transform = t;
        c.To = new Vector4(to, 0);
        c.Axis = axis;
        return h;
    }

    private static Tween Jump(Transform t, TweenKind kind, Vector3 to, float power, int jumps, float duration)
    {
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "A jump makes at least one hop.");
        var h = Vec(t, kind, to, duration, -1, out var c);
        c.Power = power;
        c.Count = jumps;
        return h;
    }

    private static Tween Rot(Transform t, TweenKind kind, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var h = Tweens.Create(kind, t, duration, out var c);
        c.Transform = t;
        c.RotationTo = Quaternion.Normalize(to);
        return h;
    }

    private static Tween Punch(Transform t, TweenKind kind, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var h = Vec(t, kind, punch, duration, -1, out var c);
        c.Count = Math.Max(1, vibrato);
        c.Elasticity = Mathx.Clamp01(elasticity);
        c.Ease = Ease.Linear;
        return h;
    }

    private static Tween Shake(Transform t, TweenKind kind, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var h = Vec(t, kind, strength, duration, -1, out var c);
        c.Count = Math.Max(2, (int)(vibrato * duration));
        c.Randomness = Mathx.Clamp(randomness, 0f, 180f);
        c.FadeOut = fadeOut;
        c.Ease = Ease.Linear;
        return h;
    }
}
