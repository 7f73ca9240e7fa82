using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Mathematics;
using HatchLab.Players;

namespace HatchLab.Combat;

/// <summary>
/// The fighters' moves for a body built of separate pieces hung on bones (the stone titan): instead of turning the
/// pose groups of one shape model it turns the bones, and every piece on a bone goes with it. The hips bone rises
/// and falls, the spine leans and twists (carrying the chest, the neck and the shoulders), and the shoulder and hip
/// bones swing the limbs. Each bone turns from the rest pose it had when the body was made.
/// </summary>
public class SkeletonPose : FighterPose
{
    /// <summary>Moved up and down by the pose's lift: the whole skeleton.</summary>
    public Transform? root;
    public Transform? spine;
    public Transform? leftArm, rightArm, leftLeg, rightLeg;

    [NonSerialized] private Bone _root, _spine, _leftArm, _rightArm, _leftLeg, _rightLeg;

    private struct Bone
    {
        public Transform? Transform;
        public Vector3 Position;
        public Quaternion Rotation;

        public static Bone Of(Transform? t) => t is null ? default : new Bone { Transform = t, Position = t.LocalPosition, Rotation = t.LocalRotation };

        public readonly void Turn(Quaternion turn)
        {
            if (Transform is not null) Transform.LocalRotation = Rotation * turn;
        }

        public readonly void Lift(float lift)
        {
            if (Transform is not null) Transform.LocalPosition = Position + new Vector3(0f, lift, 0f);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _root = Bone.Of(root);
        _spine = Bone.Of(spine);
        _leftArm = Bone.Of(leftArm);
        _rightArm = Bone.Of(rightArm);
        _leftLeg = Bone.Of(leftLeg);
        _rightLeg = Bone.Of(rightLeg);
    }

    protected override void Apply(in LimbPose pose)
    {
        _root.Lift(pose.lift);
        _spine.Turn(Mathx.Euler(pose.lean, pose.twist, 0f));
        _leftArm.Turn(Mathx.Euler(pose.leftArm, 0f, -pose.leftArmOut));
        _rightArm.Turn(Mathx.Euler(pose.rightArm, 0f, pose.rightArmOut));
        _leftLeg.Turn(Mathx.Euler(pose.leftLeg, 0f, -pose.legsOut));
        _rightLeg.Turn(Mathx.Euler(pose.rightLeg, 0f, pose.legsOut));
    }
}
