using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Tweening;

namespace HatchLab.Assembly;

/// <summary>
/// The builder's construction nozzle: while a part is built it sprays and sweeps across the robot from the part's
/// start zone to its end zone, then goes back to rest. Only the zones' world x is used.
/// </summary>
public class Buse : QvBehaviour
{
    public const float RESET_DURATION = 0.2f;
    public const float ARM_SWING = 30f;

    public GameObject? fxBuse;
    public Transform? resetPosition;
    public Transform? legStartZone, legEndZone;
    public Transform? bodyStartZone, bodyEndZone;
    public Transform? armStartZone, armMiddleZone, armEndZone;
    public Transform? headStartZone, headEndZone;

    protected override void Start() => DisableFxBuse();

    public void LegConstructionAnimation(float duration) => Sweep(legStartZone, legEndZone, duration);
    public void BodyConstructionAnimation(float duration) => Sweep(bodyStartZone, bodyEndZone, duration);
    public void HeadConstructionAnimation(float duration) => Sweep(headStartZone, headEndZone, duration);

    /// <summary>The arms get a turning sweep: left, middle, right, each a quarter of the time.</summary>
    public void ArmConstructionAnimation(float duration)
    {
        EnableFxBuse();
        float quarter = duration / 4f;
        var t = Transform;
        var sequence = Tweens.Sequence().SetTarget(t);
        sequence.Append(t.TweenLocalRotate(new System.Numerics.Vector3(0, -ARM_SWING, 0), quarter)).Join(MoveTo(armStartZone, quarter));
        sequence.Append(t.TweenLocalRotate(System.Numerics.Vector3.Zero, quarter)).Join(MoveTo(armMiddleZone, quarter));
        sequence.Append(t.TweenLocalRotate(new System.Numerics.Vector3(0, ARM_SWING, 0), quarter)).Join(MoveTo(armEndZone, quarter));
        sequence.AppendCallback(DisableFxBuse);
        sequence.Append(t.TweenLocalRotate(System.Numerics.Vector3.Zero, RESET_DURATION)).Join(MoveTo(resetPosition, RESET_DURATION));
    }

    private void Sweep(Transform? start, Transform? end, float duration)
    {
        EnableFxBuse();
        var sequence = Tweens.Sequence().SetTarget(Transform);
        sequence.Append(MoveTo(start, duration / 2f));
        sequence.Append(MoveTo(end, duration / 2f));
        sequence.AppendCallback(DisableFxBuse);
        sequence.Append(MoveTo(resetPosition, RESET_DURATION));
    }

    /// <summary>A move of the world x only; a missing zone leaves the nozzle where it is for that step.</summary>
    private Tween MoveTo(Transform? zone, float duration) =>
        Transform.TweenMoveX(zone.IsPresent() ? zone.Position.X : Transform.Position.X, duration);

    public void EnableFxBuse()
    {
        if (fxBuse.IsPresent()) fxBuse.SetActive(true);
    }

    public void DisableFxBuse()
    {
        if (fxBuse.IsPresent()) fxBuse.SetActive(false);
    }
}
