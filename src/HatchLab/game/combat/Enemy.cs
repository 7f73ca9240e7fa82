using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.Tweening;

namespace HatchLab.Combat;

/// <summary>
/// The opposing fighter. Placed in the arena by the fight manager, it chases a random creature once the fight
/// starts and attacks it whenever it is in reach; skills freeze it (an icy look, no attacks) and throw it about.
/// On death it drops money for the worker and leaves the fight. Stats are fixed by its template.
/// </summary>
public class Enemy : Fighter
{
    public const int COINS_DROPPED = 5;
    public const float HIT_TINT_SECONDS = 0.3f;
    public const float TINT_BACK_SECONDS = 0.1f;

    /// <summary>The body whose look is swapped when frozen and tinted when hit.</summary>
    public ShapeModel? skinnedMeshRenderer;
    public FighterSkin? initialMaterial;
    public FighterSkin? disabledMaterial;
    [NonSerialized] public Color initialColor = Color.White;
    public bool isBoss;

    [NonSerialized] public Creature? currentCreature;
    [NonSerialized] private bool _isFreeze;
    [NonSerialized] private float _freezeTimePassed;
    [NonSerialized] private float _freezeTimeLimit;
    [NonSerialized] private Color[] _partColors = [];
    [NonSerialized] private ModelTint? _tint;
    [NonSerialized] private Action? _tintBack;

    public bool IsFrozen => _isFreeze;

    /// <summary>The freeze marker the skills show over this enemy, one however many freezes land.</summary>
    public FrostMark FrostMark { get; } = new();

    protected override void Awake()
    {
        base.Awake();
        _tintBack = TintBack;
    }

    protected override void Start()
    {
        Initialize();
        if (skinnedMeshRenderer.IsPresent())
        {
            initialColor = skinnedMeshRenderer.tint;
            _partColors = new Color[skinnedMeshRenderer.PartCount];
            for (int i = 0; i < _partColors.Length; i++) _partColors[i] = skinnedMeshRenderer.GetColor(i);
            _tint = new ModelTint(skinnedMeshRenderer);
        }
    }

    public void Initialize()
    {
        ia?.SetSpeed(speed);
        SetAnimatorSpeed(speed / 2);
        thirdPersonCharacter?.StopAnimAttack();
        ResetLife();
    }

    protected override void FixedUpdate()
    {
        if (_isDead) return;
        if (_isFreeze) ProcessFreeze();
        if (CanAttackCreature()) AttackMode(currentCreature!);
    }

    /// <summary>Chases a random creature still in the fight; the attack starts once it is in reach.</summary>
    public void GoToFight()
    {
        var c = fightManager?.GetCreatureTarget();
        if (!c.IsPresent()) return;
        currentCreature = c;
        if (ia is not null) ia.target = c.Transform;
        Face(c.Transform.Position);
    }

    public bool CanAttackCreature() =>
        currentCreature.IsPresent() && !currentCreature.IsDead
        && Vector3.Distance(currentCreature.Transform.Position, Transform.Position) <= distanceToFight;

    public void AttackMode(Creature? creature)
    {
        thirdPersonCharacter?.StartAnimAttack(AttackAnimationValue());
        currentCreature = creature;
        if (creature.IsPresent()) Face(creature.Transform.Position);
    }

    /// <summary>Stops attacking; the enemy keeps walking where it was going.</summary>
    public void StopAttackMode()
    {
        currentCreature = null;
        thirdPersonCharacter?.StopAnimAttack();
    }

    /// <summary>Takes <paramref name="damage"/> off the life; true when this hit killed the enemy.</summary>
    public bool TakeDamage(int damage)
    {
        if (_isDead) return false;
        life -= damage;
        ShowLife();
        ShakeVisual();
        SpawnDamageText(damage);
        if (_tint is not null)
        {
            // Whichever look is on, the colour flashes red and comes back.
            _tint.TweenColor(Color.Red, HIT_TINT_SECONDS);
            InvokeCallback(HIT_TINT_SECONDS, _tintBack);
        }
        fightManager?.NoteHit();
        if (life > 0) return false;
        Dead();
        return true;
    }

    private void TintBack() => _tint?.TweenColor(initialColor, TINT_BACK_SECONDS);

    public void Dead()
    {
        if (_isDead) return;
        _isDead = true;
        PlaySound(POOF, 0.3f, 0.9f, 1f);
        PlayFx(POOF, Transform.Position, 1f);
        for (int i = 0; i < COINS_DROPPED; i++) DropMoney();
        fightManager?.RemoveEnemy(this);
        ReleaseSounds();
        Destroy(GameObject);
    }

    /// <summary>One coin for the worker: it hops out of the body and slides to the worker.</summary>
    public void DropMoney()
    {
        var money = RESOURCESMANAGER?.moneyPref;
        if (!money.IsPresent()) return;
        Players.Coins.Drop(money, Transform.Position);
        fightManager?.NoteCoinDropped(Players.Character.MONEY_VALUE);
    }

    /// <summary>
    /// Freezes the enemy for <paramref name="duration"/> seconds counted from when the running freeze began: a new
    /// freeze during one keeps the time already passed.
    /// </summary>
    public void SetFreeze(float duration)
    {
        _freezeTimeLimit = duration;
        StopAttackMode();
        _isFreeze = true;
        SetSkin(disabledMaterial);
    }

    public void ProcessFreeze()
    {
        _freezeTimePassed += Time.FixedDeltaTime;
        if (_freezeTimePassed < _freezeTimeLimit) return;
        _freezeTimePassed = 0f;
        _isFreeze = false;
        SetSkin(initialMaterial);
        var next = fightManager?.GetCreatureTarget();
        // With no creature left the enemy only thaws.
        if (next.IsPresent()) AttackMode(next);
    }

    /// <summary>Puts <paramref name="material"/> (the normal look when none) on the body.</summary>
    public void SetSkin(FighterSkin? material)
    {
        if (!skinnedMeshRenderer.IsPresent() || initialMaterial is null) return;
        (material ?? initialMaterial).ApplyTo(skinnedMeshRenderer, _partColors);
    }

    /// <summary>Throws the enemy in two hops to a random point up to twice <paramref name="force"/> away along each horizontal axis.</summary>
    public void SetPulse(float force)
    {
        var p = Transform.Position;
        float a = Rand.Range(-2f * force, 2f * force);
        float b = Rand.Range(-2f * force, 2f * force);
        Transform.TweenJump(new Vector3(p.X + a, p.Y, p.Z + b), 2f, 2, 1f);
    }

    public void SetAnimationWin() => thirdPersonCharacter?.SetAnimWin();

    /// <summary>One hit on the current creature: the impact frame's factor times the force (a factor of 0 deals nothing).</summary>
    public void PunchDamage(int factor)
    {
        if (!currentCreature.IsPresent() || currentCreature.IsDead) return;
        PlayKick();
        currentCreature.TakeDamage(force * factor);
    }

    public void FxJumpImpact() => PlayFx("JumpImpact", Transform.Position, 1f);

    public void FxSimpleImpact() => PlayFx("SimpleHit", Transform.Position + new Vector3(0f, 1f, 1f), 1f);

    /// <summary>The body's tint as something a colour tween can drive.</summary>
    private sealed class ModelTint(ShapeModel model) : IColorTarget
    {
        public Color Color
        {
            get => model.tint;
            set => model.tint = value;
        }
    }
}
