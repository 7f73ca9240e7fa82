using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Tweening;

namespace HatchLab.Combat;

/// <summary>
/// The player's fighter. It walks to a free slot of the fight queue, and once the fight manager sends it into the
/// arena keeps attacking a random enemy until it dies or no enemy is left. Damage comes from its attack clips, whose
/// impact frames call <see cref="PunchDamage"/> and the <c>Fx…</c> operations.
/// </summary>
public class Creature : Fighter
{
    public const float QUEUE_DELAY = 1f;
    public const string LASER = "Laser";
    public const float LASER_RANGE = 100f;
    public const float LASER_TRAVEL = 1f;

    public SkillManager? skillManager;
    public bool isAutoGoToFight;
    [Min(0)] public float titan;

    [NonSerialized] public Enemy? currentEnemy;
    [NonSerialized] public bool isInFight;

    [NonSerialized] private Action? _prepareToFight;
    [NonSerialized] private Action? _startWalking;
    // A robot or a titan is a creature with its parts beside it; looked up once, not at every attack.
    [NonSerialized] private Assembly.Titan? _titan;
    [NonSerialized] private Assembly.Robot? _robot;

    /// <summary>Where the fight queue is kept; set by the scene, the laboratory in the full game.</summary>
    protected IFightQueue? fightQueue => GAME.IsPresent() ? GAME.currentMapManager?.FightQueue : null;

    protected override void Awake()
    {
        base.Awake();
        _prepareToFight = PrepareToFight;
        _startWalking = StartWalkingToQueue;
        _titan = GetComponent<Assembly.Titan>();
        _robot = GetComponent<Assembly.Robot>();
        MarkFaculties();
    }

    // In front of the chest badge, which carries the faculty's colour.
    private static readonly System.Numerics.Vector3 PackSymbolAt = new(0f, 1.05f, 0.5f);
    private const float PackSymbolSize = 0.28f;

    /// <summary>The creature's faculties as symbols on its badge, one for each (a compound faculty shows two).</summary>
    private void MarkFaculties()
    {
        if (!visual.IsPresent() || _titan is not null || _robot is not null) return;
        var parts = HatchLab.Lab.FluidSymbols.Parts(facultyType);
        if (parts.Length == 0) return;
        var palette = game.IsPresent() ? game!.colorTool : null;
        var symbols = new (string, HatchLab.Engine.Mathematics.Color)[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            symbols[i] = (HatchLab.Lab.FluidSymbols.SpriteOf(parts[i], HatchLab.Core.DnaType.Placebo)!, palette.IsPresent() ? palette!.GetFacultyTypeColor(parts[i]) : HatchLab.Engine.Mathematics.Color.White);
        HatchLab.Lab.FluidSymbols.Attach(visual!.Transform, PackSymbolAt, PackSymbolSize, symbols);
    }

    protected override void Start() => Initialize();

    protected override void LateUpdate()
    {
        if (isInFight) FightStep();
    }

    /// <summary>Resets the life display and starts the walk to the queue a second later.</summary>
    public void Initialize()
    {
        thirdPersonCharacter?.StopAnimAttack();
        ResetLife();
        // Whole quarters: a slow creature stands still until it first moves.
        SetAnimatorSpeed(speed / 4);
        isInFight = false;
        // A titan lies as a heap until its builder brings it alive; it then joins the queue itself.
        if (_titan is not null)
        {
            ia?.SetSpeed(speed);
            ia?.SetAcceleration(speed);
            return;
        }
        if (isAutoGoToFight)
        {
            ia?.SetSpeed(speed);
            SetAnimatorSpeed(speed);
            InvokeCallback(QUEUE_DELAY, _prepareToFight);
        }
        else
        {
            // A built robot shows the parts it was given before it walks off.
            _robot?.Initialize();
            InvokeCallback(QUEUE_DELAY, _startWalking);
        }
    }

    private void StartWalkingToQueue()
    {
        ia?.SetSpeed(speed);
        SetAnimatorSpeed(speed);
        PrepareToFight();
    }

    /// <summary>Walks to the queue's next free slot, or stands aside when every slot is taken.</summary>
    public void PrepareToFight()
    {
        var queue = fightQueue;
        var slot = queue?.GetStackTransform();
        if (ia is not null) ia.target = slot;
        if (queue is null) return;
        if (slot.IsPresent()) queue.AddToStack(this);
        else queue.AddToTrash(this);
    }

    public void SetFightOn() => isInFight = true;

    public void SetFightOff() => isInFight = false;

    public void GoToTarget(Transform target)
    {
        if (ia is not null) ia.target = target;
    }

    /// <summary>Picks a random enemy still in the fight; with none left, stops attacking and charging.</summary>
    public void GoToFight()
    {
        var e = fightManager?.GetEnemyTarget();
        if (e.IsPresent())
        {
            if (skillManager.IsPresent() && !skillManager.isFighting) skillManager.SetFighting(true);
            currentEnemy = e;
            if (ia is not null) ia.target = e.Transform;
            Face(e.Transform.Position);
        }
        else
        {
            StopAttackMode();
            if (skillManager.IsPresent()) skillManager.SetFighting(false);
        }
    }

    private void FightStep()
    {
        if (currentEnemy.IsPresent() && !currentEnemy.IsDead)
        {
            // Once set, the attack keeps playing while the creature walks after each new enemy.
            if (thirdPersonCharacter is not null && !thirdPersonCharacter.IsAttackAnime()) AttackMode(currentEnemy);
            return;
        }
        var e = fightManager?.GetEnemyTarget();
        if (!e.IsPresent())
        {
            isInFight = false;
            return;
        }
        currentEnemy = e;
        if (ia is not null) ia.target = e.Transform;
        Face(e.Transform.Position);
        if (CanAttackEnemy()) AttackMode(currentEnemy);
    }

    public void AttackMode(Enemy enemy)
    {
        // A titan's attack follows the stats its parts gave it rather than one faculty.
        float value = _titan is not null ? _titan.GetAttackAnimationValue() : AttackAnimationValue();
        thirdPersonCharacter?.StartAnimAttack(value);
        currentEnemy = enemy;
        Face(enemy.Transform.Position);
    }

    public bool CanAttackEnemy() =>
        currentEnemy.IsPresent() && !currentEnemy.IsDead && Vector3.Distance(currentEnemy.Transform.Position, Transform.Position) <= distanceToFight;

    public void StopAttackMode()
    {
        currentEnemy = null;
        if (ia is not null) ia.target = null;
        thirdPersonCharacter?.StopAnimAttack();
    }

    public void SetAnimationWin() => thirdPersonCharacter?.SetAnimWin();

    /// <summary>Takes <paramref name="damage"/> off the life; a negative value heals, with no upper bound.</summary>
    public void TakeDamage(int damage)
    {
        if (_isDead) return;
        life -= damage;
        ShowLife();
        ShakeVisual();
        SpawnDamageText(damage);
        fightManager?.NoteHit();
        if (life <= 0) Dead();
    }

    public void Dead()
    {
        if (_isDead) return;
        _isDead = true;
        PlaySound(POOF, 0.1f, 0.9f, 1f);
        PlayFx(POOF, Transform.Position, 1f);
        fightManager?.RemoveCreature(this);
        ReleaseSounds();
        Destroy(GameObject);
    }

    /// <summary>One hit on the current enemy: the impact frame's factor times the force, a factor of 0 counting as 1.</summary>
    public void PunchDamage(int factor)
    {
        if (!currentEnemy.IsPresent() || currentEnemy.IsDead) return;
        int m = factor == 0 ? 1 : factor;
        // Robots fire their guns; everything else kicks.
        if (_robot is not null) PlaySound(LASER, 0.1f, 1f, 1.5f);
        else PlayKick();
        currentEnemy.TakeDamage(force * m);
    }

    private Vector3 TargetPosition => currentEnemy.IsPresent() ? currentEnemy.Transform.Position : Transform.Position;

    public void FxRedHitImpact() => PlayFx("RedHitImpact", TargetPosition, 2f);

    public void FxSlashRed() => PlayFx("SlashRed", TargetPosition, 2f);

    public void FxJumpImpact() => PlayFx("JumpImpact", TargetPosition, 2f);

    public void FxSimpleImpact() => PlayFx("SimpleHit", TargetPosition + new Vector3(0f, 1f, 1f), 2f);

    /// <summary>A laser beam from the creature's chest toward the enemy, at most 100 units long.</summary>
    public void FxLaserImpact()
    {
        var from = Transform.Position + new Vector3(0f, 1f, 1f);
        if (!currentEnemy.IsPresent())
        {
            PlayFx("SimpleHit", from, 2f);
            return;
        }
        var beam = PlayFx(LASER, from, 2f);
        if (beam is null) return;
        var own = Transform.Position;
        var toward = new Vector3(currentEnemy.Transform.Position.X, own.Y, currentEnemy.Transform.Position.Z) - own;
        if (toward.Length() > LASER_RANGE) toward = Vector3.Normalize(toward) * LASER_RANGE;
        beam.Transform.TweenMove(own + toward, LASER_TRAVEL);
    }
}
