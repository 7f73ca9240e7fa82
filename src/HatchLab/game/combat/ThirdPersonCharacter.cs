using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Combat;

/// <summary>
/// Turns a fighter's body toward where it walks and writes its animator: "Forward" and "Turn" for locomotion,
/// "Attacks" for the attack in progress (−1 none, 0 to 4 the variant) and "Win" for the victory dance.
/// </summary>
public class ThirdPersonCharacter : Behaviour
{
    public const string FORWARD = "Forward";
    public const string TURN = "Turn";
    public const string ATTACKS = "Attacks";
    public const string WIN = "Win";
    public const float NO_ATTACK = -1f;

    // Locomotion parameters ease toward their new values so the blend never snaps.
    private const float DAMP_TIME = 0.1f;

    public Animator? m_Animator;
    public CapsuleCollider? m_Capsule;
    public float m_MovingTurnSpeed = 360f;
    public float m_StationaryTurnSpeed = 180f;
    public float m_RunCycleLegOffset = 0.2f;
    public float m_MoveSpeedMultiplier = 1f;
    public float m_AnimSpeedMultiplier = 1f;

    [NonSerialized] public float m_TurnAmount;
    [NonSerialized] public float m_ForwardAmount;
    [NonSerialized] public Vector3 m_GroundNormal;

    // A fresh driver counts as attacking until its owner stops it once.
    [NonSerialized] public float m_Fight;

    /// <summary>Turns toward <paramref name="move"/> (a world velocity) and feeds the locomotion blend.</summary>
    public void Move(Vector3 move, bool crouch, bool jump)
    {
        if (move.Length() > 1f) move = Vector3.Normalize(move);
        var local = Transform.InverseTransformDirection(move);
        m_TurnAmount = MathF.Atan2(local.X, local.Z);
        m_ForwardAmount = local.Z;

        float turnSpeed = Mathx.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, m_ForwardAmount);
        Transform.Rotate(new Vector3(0f, m_TurnAmount * turnSpeed * Time.DeltaTime, 0f));

        if (m_Animator is null) return;
        m_Animator.SetFloat(FORWARD, m_ForwardAmount, DAMP_TIME, Time.DeltaTime);
        m_Animator.SetFloat(TURN, m_TurnAmount, DAMP_TIME, Time.DeltaTime);
        m_Animator.SetFloat(ATTACKS, m_Fight);
        m_Animator.Speed = 1f;
    }

    public void StartAnimAttack(float animationValue)
    {
        if (m_Fight == animationValue) return;
        m_Fight = animationValue;
        m_Animator?.SetFloat(ATTACKS, animationValue);
    }

    public void StopAnimAttack()
    {
        m_Fight = NO_ATTACK;
        m_Animator?.SetFloat(ATTACKS, NO_ATTACK);
    }

    public bool IsAttackAnime() => m_Fight != NO_ATTACK;

    /// <summary>Holds only until the next <see cref="Move"/>, which plays at normal speed again.</summary>
    public void SetAnimatorSpeed(float speed)
    {
        if (m_Animator is not null) m_Animator.Speed = speed;
    }

    public void SetAnimWin()
    {
        StopAnimAttack();
        m_Animator?.SetBool(WIN, true);
    }
}
