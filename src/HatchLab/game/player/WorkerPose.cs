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
public class WorkerPose : Behaviour
{
    public const string IDLE = "Idle";
    public const string WALK = "Walk";
    public const string RUN = "Run";
    public const string PUNCH = "Punch";
    public const string SLAM = "Slam";
    public const string HOP = "Hop";
    public const string HIGH_JUMP = "HighJump";
    public const string STAR_JUMP = "StarJump";

    public const string LEFT_LEG = "leftLeg";
    public const string RIGHT_LEG = "rightLeg";
    public const string LEFT_ARM = "leftArm";
    public const string RIGHT_ARM = "rightArm";
    public const string BODY = "body";
    public const string HEAD = "head";

    /// <summary>Leg swing either way at a full walk and a full run, degrees.</summary>
    public float walkSwing = 28f;
    public float runSwing = 48f;
    /// <summary>How far the body rises between foot strikes, world units.</summary>
    public float walkBob = 0.04f;
    public float runBob = 0.09f;
    /// <summary>Forward lean at a full run, degrees.</summary>
    public float runLean = 10f;
    public float breathe = 0.015f;

    [NonSerialized] private Animator? _animator;
    [NonSerialized] private ShapeModel? _model;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _model = GetComponent<ShapeModel>();
    }

    protected override void LateUpdate()
    {
        if (_animator is null || _model is null || _animator.LayerCount == 0) return;
        var locomotion = _animator.GetLayer(0);
        float idle = 0f, walk = 0f, run = 0f, idlePhase = 0f, stridePhase = 0f;
        var clips = locomotion.Clips;
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (c.Clip == IDLE) { idle += c.Weight; idlePhase = c.Phase; }
            else if (c.Clip == WALK) { walk += c.Weight; stridePhase = c.Phase; }
            else if (c.Clip == RUN) { run += c.Weight; stridePhase = c.Phase; }
        }

        // Foot strikes at a quarter and three quarters of the cycle, where the legs are furthest apart.
        float wave = MathF.Sin(2f * MathF.PI * stridePhase);
        float swing = wave * (walk * walkSwing + run * runSwing);
        float lift = (1f - MathF.Abs(wave)) * (walk * walkBob + run * runBob) + idle * breathe * MathF.Sin(2f * MathF.PI * idlePhase);
        float lean = run * runLean;

        float leftLeg = swing, rightLeg = -swing, leftArm = -swing * 0.8f, rightArm = swing * 0.8f;
        float leftArmOut = 0f, rightArmOut = 0f, legsOut = 0f, twist = 0f;

        if (_animator.LayerCount > 1)
        {
            var action = _animator.GetLayer(1).Clips;
            for (int i = 0; i < action.Count; i++)
            {
                var c = action[i];
                float arc = MathF.Sin(MathF.PI * c.Phase) * c.Weight;
                switch (c.Clip)
                {
                    case PUNCH:
                        rightArm = Mathx.LerpUnclamped(rightArm, -100f, arc);
                        twist += 25f * arc;
                        break;
                    case SLAM:
                        leftArm = Mathx.LerpUnclamped(leftArm, -160f, arc);
                        rightArm = Mathx.LerpUnclamped(rightArm, -160f, arc);
                        lean -= 12f * arc;
                        break;
                    case HOP:
                        lift += 0.45f * arc;
                        leftArm = Mathx.LerpUnclamped(leftArm, -60f, arc);
                        rightArm = Mathx.LerpUnclamped(rightArm, -60f, arc);
                        break;
                    case HIGH_JUMP:
                        lift += 0.8f * arc;
                        leftArm = Mathx.LerpUnclamped(leftArm, -170f, arc);
                        rightArm = Mathx.LerpUnclamped(rightArm, -170f, arc);
                        leftLeg = Mathx.LerpUnclamped(leftLeg, -35f, arc);
                        rightLeg = Mathx.LerpUnclamped(rightLeg, -35f, arc);
                        break;
                    case STAR_JUMP:
                        lift += 0.55f * arc;
                        leftArmOut += 70f * arc;
                        rightArmOut += 70f * arc;
                        legsOut += 20f * arc;
                        break;
                }
            }
        }

        var up = new Vector3(0f, lift, 0f);
        _model.SetPose(LEFT_LEG, Mathx.Euler(leftLeg, 0f, -legsOut), up);
        _model.SetPose(RIGHT_LEG, Mathx.Euler(rightLeg, 0f, legsOut), up);
        _model.SetPose(LEFT_ARM, Mathx.Euler(leftArm, 0f, -leftArmOut), up);
        _model.SetPose(RIGHT_ARM, Mathx.Euler(rightArm, 0f, rightArmOut), up);
        var torso = Mathx.Euler(lean, twist, 0f);
        _model.SetPose(BODY, torso, up);
        _model.SetPose(HEAD, torso, up);
    }
}
