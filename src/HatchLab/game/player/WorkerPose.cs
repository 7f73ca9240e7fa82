using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Rendering;

namespace HatchLab.Players;

/// <summary>
/// Poses the worker's shape model from its animator after every frame: idle breathing, a walk and a run whose
/// legs and arms swing with the clips' phase and weight, an attack on the right arm and hops. The clips carry the
/// timing (and the footstep events); this turns their progress into limb angles.
/// </summary>
public class WorkerPose : ShapePose
{
    public const string IDLE = "Idle";
    public const string WALK = "Walk";
    public const string RUN = "Run";
    public const string PUNCH = "Punch";
    public const string SLAM = "Slam";
    public const string HOP = "Hop";
    public const string HIGH_JUMP = "HighJump";
    public const string STAR_JUMP = "StarJump";

    /// <summary>Leg swing either way at a full walk and a full run, degrees.</summary>
    public float walkSwing = 28f;
    public float runSwing = 48f;
    /// <summary>How far the body rises between foot strikes, world units.</summary>
    public float walkBob = 0.04f;
    public float runBob = 0.09f;
    /// <summary>Forward lean at a full run, degrees.</summary>
    public float runLean = 10f;
    public float breathe = 0.015f;

    protected override LimbPose Pose(Animator animator)
    {
        var locomotion = animator.GetLayer(0);
        float idle = 0f, walk = 0f, run = 0f, idlePhase = 0f, stridePhase = 0f;
        var clips = locomotion.Clips;
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (c.Clip == IDLE) { idle += c.Weight; idlePhase = c.Phase; }
            else if (c.Clip == WALK) { walk += c.Weight; stridePhase = c.Phase; }
            else if (c.Clip == RUN) { run += c.Weight; stridePhase = c.Phase; }
        }

        var pose = LimbPose.Striding(stridePhase, walk * walkSwing + run * runSwing, walk * walkBob + run * runBob, idle, idlePhase, breathe);
        pose.lean = run * runLean;
        AddActions(animator, ref pose);
        return pose;
    }

    protected override void Act(ref LimbPose pose, in ClipWeight clip, float arc)
    {
        switch (clip.Clip)
        {
            case PUNCH:
                pose.rightArm = Mathx.LerpUnclamped(pose.rightArm, -100f, arc);
                pose.twist += 25f * arc;
                break;
            case SLAM:
                pose.ArmsTo(-160f, arc);
                pose.lean -= 12f * arc;
                break;
            case HOP:
                pose.lift += 0.45f * arc;
                pose.ArmsTo(-60f, arc);
                break;
            case HIGH_JUMP:
                pose.lift += 0.8f * arc;
                pose.ArmsTo(-170f, arc);
                pose.leftLeg = Mathx.LerpUnclamped(pose.leftLeg, -35f, arc);
                pose.rightLeg = Mathx.LerpUnclamped(pose.rightLeg, -35f, arc);
                break;
            case STAR_JUMP:
                pose.lift += 0.55f * arc;
                pose.leftArmOut += 70f * arc;
                pose.rightArmOut += 70f * arc;
                pose.legsOut += 20f * arc;
                break;
        }
    }
}
