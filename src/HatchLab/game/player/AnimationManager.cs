using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Randomness;

namespace HatchLab.Players;

/// <summary>
/// The worker's hold on its animator: owns the parameter names, and plays the footsteps that the walk and run
/// clips call for at each foot strike.
/// </summary>
public class AnimationManager : QvBehaviour
{
    public const int NB_JUMP_ANIM = 3;

    public const string IS_RUN = "IsRun";
    public const string WALK = "Walk";
    public const string MAGNITUDE = "Magnitude";
    public const string ATTACK = "Attack";
    public const string ATTACK_INDEX = "AttackIndex";
    public const string JUMP = "Jump";
    public const string JUMP_ANIM = "JumpAnim";

    public const string FOOTSTEP_1 = "Footstep1";
    public const string FOOTSTEP_2 = "Footstep2";
    public const float FOOTSTEP_VOLUME = 0.01f;
    public const float FOOTSTEP_MIN_PITCH = 0.7f;
    public const float FOOTSTEP_MAX_PITCH = 0.9f;

    // Made once: a footstep happens a few times a second and must not build strings.
    private const string STEP_LOG_1 = "[Worker] step " + FOOTSTEP_1;
    private const string STEP_LOG_2 = "[Worker] step " + FOOTSTEP_2;

    [NonSerialized] private Animator? _animator;

    public Animator? animator => _animator;

    public void Init() => _animator = GetComponentInChildren<Animator>(includeInactive: true);

    public void Reset()
    {
        if (_animator is null) return;
        _animator.Enabled = true;
        _animator.SetBool(IS_RUN, false);
        _animator.SetBool(WALK, false);
    }

    public void Deactivate()
    {
        if (_animator is not null) _animator.Enabled = false;
    }

    public void RunAnimation(bool mode) => _animator?.SetBool(IS_RUN, mode);

    public void Walk(bool mode) => _animator?.SetBool(WALK, mode);

    public void SetSpeed(float value)
    {
        if (_animator is not null) _animator.Speed = value;
    }

    public float GetSpeed() => _animator?.Speed ?? 0f;

    public void SetMagnitude(float magnitude) => _animator?.SetFloat(MAGNITUDE, magnitude);

    public void Attack(int index)
    {
        if (_animator is null) return;
        _animator.SetFloat(ATTACK_INDEX, index);
        _animator.SetTrigger(ATTACK);
    }

    public void JumpAnimation()
    {
        if (_animator is null) return;
        _animator.SetFloat(JUMP_ANIM, MathF.Ceiling(Rand.Source.Range(0f, NB_JUMP_ANIM)));
        _animator.SetTrigger(JUMP);
    }

    /// <summary>Called by the walk and run clips at each foot strike.</summary>
    public void StepSound()
    {
        bool first = Rand.Source.Range(1, 3) == 1;
        float pitch = Rand.Source.Range(FOOTSTEP_MIN_PITCH, FOOTSTEP_MAX_PITCH);
        Log.Debug(first ? STEP_LOG_1 : STEP_LOG_2);
        qvManager?.soundManager?.PlayEffect(first ? FOOTSTEP_1 : FOOTSTEP_2, FOOTSTEP_VOLUME, pitch, "", 0.03f);
    }
}
