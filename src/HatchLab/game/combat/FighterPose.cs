using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Rendering;
using HatchLab.Players;

namespace HatchLab.Combat;

/// <summary>
/// Poses a fighter's shape model from its animator after every frame: a breathing idle, a run whose stubby legs and
/// arms swing with the clip's phase, the attack of the action layer (a punch, a quick jab, a two-handed slam, a
/// left-right combo, a beam pose) and a hopping cheer for the win. The clips carry the timing and the impact
/// events; this turns their progress into limb angles.
/// </summary>
public class FighterPose : ShapePose
{
    public const string IDLE = "Idle";
    public const string RUN = "Run";
    public const string CHEER = "Cheer";
    public const string PUNCH = "Punch";
    public const string JAB = "Jab";
    public const string SLAM = "Slam";
    public const string COMBO = "Combo";
    public const string BEAM = "Beam";

    /// <summary>Leg swing either way at a full run, degrees.</summary>
    public float runSwing = 45f;
    /// <summary>How far the body rises between foot strikes at a full run, world units.</summary>
    public float runBob = 0.08f;
    public float breathe = 0.02f;
    /// <summary>Height of a cheering hop, world units.</summary>
    public float cheerHop = 0.35f;

    protected override LimbPose Pose(Animator animator)
    {
        float idle = 0f, run = 0f, cheer = 0f, idlePhase = 0f, stride = 0f, cheerPhase = 0f;
        var clips = animator.GetLayer(0).Clips;
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (c.Clip == IDLE) { idle += c.Weight; idlePhase = c.Phase; }
            else if (c.Clip == RUN) { run += c.Weight; stride = c.Phase; }
            else if (c.Clip == CHEER) { cheer += c.Weight; cheerPhase = c.Phase; }
        }

        var pose = LimbPose.Striding(stride, run * runSwing, run * runBob, idle, idlePhase, breathe);
        float hop = MathF.Abs(MathF.Sin(2f * MathF.PI * cheerPhase)) * cheer;
        pose.lift += hop * cheerHop;
        pose.lean = run * 8f;
        pose.leftArmOut = pose.rightArmOut = 25f * hop;
        pose.ArmsTo(-150f, cheer);
        AddActions(animator, ref pose);
        return pose;
    }

    protected override void Act(ref LimbPose pose, in ClipWeight clip, float arc)
    {
        switch (clip.Clip)
        {
            case PUNCH:
                pose.rightArm = Mathx.LerpUnclamped(pose.rightArm, -95f, arc);
                pose.twist += 30f * arc;
                pose.lean += 6f * arc;
                break;
            case JAB:
                pose.leftArm = Mathx.LerpUnclamped(pose.leftArm, -85f, arc);
                pose.twist -= 20f * arc;
                break;
            case SLAM:
                pose.ArmsTo(-170f, arc);
                pose.lean -= 12f * arc;
                pose.lift += 0.15f * arc;
                break;
            case COMBO:
            {
                // Left hand in the first half, right hand in the second.
                float first = MathF.Max(0f, MathF.Sin(2f * MathF.PI * clip.Phase)) * clip.Weight;
                float second = MathF.Max(0f, -MathF.Sin(2f * MathF.PI * clip.Phase)) * clip.Weight;
                pose.leftArm = Mathx.LerpUnclamped(pose.leftArm, -90f, first);
                pose.rightArm = Mathx.LerpUnclamped(pose.rightArm, -90f, second);
                pose.twist += 25f * (second - first);
                break;
            }
            case BEAM:
                pose.ArmsTo(-90f, clip.Weight);
                pose.lean += 4f * arc;
                break;
        }
    }
}
