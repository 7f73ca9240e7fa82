using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Rendering;

namespace HatchLab.Combat;

/// <summary>
/// Poses a fighter's shape model from its animator after every frame: a breathing idle, a run whose stubby legs and
/// arms swing with the clip's phase, the attack of the action layer (a punch, a quick jab, a two-handed slam, a
/// left-right combo, a beam pose) and a hopping cheer for the win. The clips carry the timing and the impact
/// events; this turns their progress into limb angles.
/// </summary>
public class FighterPose : Behaviour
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
        float idle = 0f, run = 0f, cheer = 0f, idlePhase = 0f, stride = 0f, cheerPhase = 0f;
        var clips = _animator.GetLayer(0).Clips;
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (c.Clip == IDLE) { idle += c.Weight; idlePhase = c.Phase; }
            else if (c.Clip == RUN) { run += c.Weight; stride = c.Phase; }
            else if (c.Clip == CHEER) { cheer += c.Weight; cheerPhase = c.Phase; }
        }

        float wave = MathF.Sin(2f * MathF.PI * stride);
        float swing = wave * run * runSwing;
        float hop = MathF.Abs(MathF.Sin(2f * MathF.PI * cheerPhase)) * cheer;
        float lift = (1f - MathF.Abs(wave)) * run * runBob + idle * breathe * MathF.Sin(2f * MathF.PI * idlePhase) + hop * cheerHop;
        float lean = run * 8f;
        float leftLeg = swing, rightLeg = -swing, leftArm = -swing * 0.8f, rightArm = swing * 0.8f;
        float leftOut = 25f * hop, rightOut = 25f * hop, twist = 0f;
        leftArm = Mathx.LerpUnclamped(leftArm, -150f, cheer);
        rightArm = Mathx.LerpUnclamped(rightArm, -150f, cheer);

        if (_animator.LayerCount > 1)
        {
            var action = _animator.GetLayer(1).Clips;
            for (int i = 0; i < action.Count; i++)
            {
                var c = action[i];
                // Wind up over the first part of the clip, strike at its middle, recover after.
                float arc = MathF.Sin(MathF.PI * c.Phase) * c.Weight;
                switch (c.Clip)
                {
                    case PUNCH:
                        rightArm = Mathx.LerpUnclamped(rightArm, -95f, arc);
                        twist += 30f * arc;
                        lean += 6f * arc;
                        break;
                    case JAB:
                        leftArm = Mathx.LerpUnclamped(leftArm, -85f, arc);
                        twist -= 20f * arc;
                        break;
                    case SLAM:
                        leftArm = Mathx.LerpUnclamped(leftArm, -170f, arc);
                        rightArm = Mathx.LerpUnclamped(rightArm, -170f, arc);
                        lean -= 12f * arc;
                        lift += 0.15f * arc;
                        break;
                    case COMBO:
                    {
                        // Left hand in the first half, right hand in the second.
                        float first = MathF.Max(0f, MathF.Sin(2f * MathF.PI * c.Phase)) * c.Weight;
                        float second = MathF.Max(0f, -MathF.Sin(2f * MathF.PI * c.Phase)) * c.Weight;
                        leftArm = Mathx.LerpUnclamped(leftArm, -90f, first);
                        rightArm = Mathx.LerpUnclamped(rightArm, -90f, second);
                        twist += 25f * (second - first);
                        break;
                    }
                    case BEAM:
                        leftArm = Mathx.LerpUnclamped(leftArm, -90f, c.Weight);
                        rightArm = Mathx.LerpUnclamped(rightArm, -90f, c.Weight);
                        lean += 4f * arc;
                        break;
                }
            }
        }

        var up = new Vector3(0f, lift, 0f);
        _model.SetPose("leftLeg", Mathx.Euler(leftLeg, 0f, 0f), up);
        _model.SetPose("rightLeg", Mathx.Euler(rightLeg, 0f, 0f), up);
        _model.SetPose("leftArm", Mathx.Euler(leftArm, 0f, -leftOut), up);
        _model.SetPose("rightArm", Mathx.Euler(rightArm, 0f, rightOut), up);
        var torso = Mathx.Euler(lean, twist, 0f);
        _model.SetPose("body", torso, up);
        _model.SetPose("head", torso, up);
    }
}
