using System.Numerics;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Rendering;

namespace HatchLab.Players;

/// <summary>
/// The limb angles of a stubby character for one frame, in degrees (swings forward and back about x, spreads
/// sideways about z), written into the six pose groups its shape model's parts belong to.
/// </summary>
public struct LimbPose
{
    public const string LEFT_LEG = "leftLeg";
    public const string RIGHT_LEG = "rightLeg";
    public const string LEFT_ARM = "leftArm";
    public const string RIGHT_ARM = "rightArm";
    public const string BODY = "body";
    public const string HEAD = "head";

    public float leftLeg, rightLeg, leftArm, rightArm;
    public float leftArmOut, rightArmOut, legsOut;
    public float lean, twist;
    /// <summary>How far the whole body rises, world units.</summary>
    public float lift;

    /// <summary>The usual walking swing: legs opposite each other, each arm against its leg.</summary>
    public static LimbPose Swinging(float swing) => new()
    {
        leftLeg = swing,
        rightLeg = -swing,
        leftArm = -swing * 0.8f,
        rightArm = swing * 0.8f,
    };

    /// <summary>
    /// A stride at <paramref name="stridePhase"/>: the limbs swing <paramref name="swing"/> degrees either way, the body
    /// rises <paramref name="bob"/> between foot strikes and breathes by <paramref name="breathe"/> as far as it idles.
    /// Foot strikes fall at a quarter and three quarters of the cycle, where the legs are furthest apart.
    /// </summary>
    public static LimbPose Striding(float stridePhase, float swing, float bob, float idle, float idlePhase, float breathe)
    {
        float wave = MathF.Sin(2f * MathF.PI * stridePhase);
        var pose = Swinging(wave * swing);
        pose.lift = (1f - MathF.Abs(wave)) * bob + idle * breathe * MathF.Sin(2f * MathF.PI * idlePhase);
        return pose;
    }

    /// <summary>Both arms <paramref name="amount"/> of the way (0 none, 1 all) to <paramref name="angle"/>.</summary>
    public void ArmsTo(float angle, float amount)
    {
        leftArm = Mathx.LerpUnclamped(leftArm, angle, amount);
        rightArm = Mathx.LerpUnclamped(rightArm, angle, amount);
    }

    public readonly void ApplyTo(ShapeModel model)
    {
        var up = new Vector3(0f, lift, 0f);
        model.SetPose(LEFT_LEG, Mathx.Euler(leftLeg, 0f, -legsOut), up);
        model.SetPose(RIGHT_LEG, Mathx.Euler(rightLeg, 0f, legsOut), up);
        model.SetPose(LEFT_ARM, Mathx.Euler(leftArm, 0f, -leftArmOut), up);
        model.SetPose(RIGHT_ARM, Mathx.Euler(rightArm, 0f, rightArmOut), up);
        var torso = Mathx.Euler(lean, twist, 0f);
        model.SetPose(BODY, torso, up);
        model.SetPose(HEAD, torso, up);
    }
}
