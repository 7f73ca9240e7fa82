using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Tweening;
using HatchLab.Engine.UI;

namespace HatchLab.Combat;

/// <summary>
/// A creature's special attack. While the creature fights, its bar fills one step at a time; at 100 steps the
/// skill fires and the bar starts again. Skills heal every creature, hurt every enemy, drop meteors, freeze
/// enemies or throw them about.
/// </summary>
public class SkillManager : QvBehaviour
{
    public const int FULL_CHARGE = 100;
    public const float METEOR_HEIGHT = 10f;
    public const int MAX_METEORS = 5;
    public const float FALL_SECONDS = 1f;
    public const float SHAKE_SECONDS = 0.5f;
    public const float FREEZE_SECONDS = 3f;
    public const float PULSE_SECONDS = 2f;
    public const float SHRINK_AFTER = 2.5f;
    public const float SHRINK_SECONDS = 0.5f;
    public const float HEAL_COPY_SECONDS = 2f;

    public SkillType skillType;
    /// <summary>Where the charge bar is placed, above the creature.</summary>
    public GameObject? skillsContainer;
    [NonSerialized] public Slider? sSlideProgression;
    [NonSerialized] public Image? iFill;
    [NonSerialized] public float progression;
    public Skill? Heal, Meteorite, Freeze, HealMeteorite, FreezeMeteorite, FreezeHeal, PulseFreeze;
    public Skill? currentSkill;
    [NonSerialized] public bool isFighting;
    /// <summary>Multiplies the time of each charge step.</summary>
    [Min(0)] public float loadDuration = 1f;
    [NonSerialized] private float _timePassed;
    [NonSerialized] private float _currentTimeLimit = 0.1f;

    [NonSerialized] private readonly Stack<Meteor> _idleMeteors = new(5);
    // Copies of the enemy list, so a pass visits the fighters as they stood when it began.
    [NonSerialized] private readonly List<Enemy> _enemies = new(16);
    [NonSerialized] private readonly List<Creature> _creatures = new(16);

    private FightManager? fightManager => GAME.IsPresent() ? GAME.currentMapManager?.fightManager : null;

    private int FightCleanings() => fightManager is { } fm ? fm.Cleanings : 0;

    protected override void Start()
    {
        Setup();
        HideSkill();
        isFighting = false;
    }

    protected override void Update()
    {
        if (isFighting) ProcessSkill();
    }

    /// <summary>Places the bar of this skill's kind under the container.</summary>
    public void Setup()
    {
        var template = WidgetOf(skillType);
        if (template.IsPresent())
        {
            var parent = skillsContainer.IsPresent() ? skillsContainer.Transform : Transform;
            currentSkill = Instantiate(template, parent);
        }
        if (!currentSkill.IsPresent()) return;
        sSlideProgression = currentSkill.sSlideProgression;
        iFill = currentSkill.iFill;
    }

    private Skill? WidgetOf(SkillType type) => type switch
    {
        SkillType.Heal => Heal,
        SkillType.Meteorite => Meteorite,
        SkillType.Freeze => Freeze,
        SkillType.HealMeteorite => HealMeteorite,
        SkillType.FreezeMeteorite => FreezeMeteorite,
        SkillType.FreezeHeal => FreezeHeal,
        SkillType.PulseFreeze => PulseFreeze,
        _ => null,
    };

    public void HideSkill()
    {
        if (sSlideProgression.IsPresent()) sSlideProgression.GameObject.SetActive(false);
    }

    public void SetFighting(bool isFighting)
    {
        this.isFighting = isFighting;
        if (isFighting)
        {
            InitializeSkill();
            PrewarmEffects();
            ReadyCasts();
        }
        else HideSkill();
    }

    /// <summary>
    /// Readies the effect copies the fight's largest casts place at once, for every caster of this skill together
    /// (a shower drops up to five meteors, each with its blast), and a freeze marker for every enemy, shared by every
    /// freezing skill of the fight, so a fight in full swing creates none.
    /// </summary>
    private void PrewarmEffects()
    {
        if (!GAME.IsPresent() || !GAME.fxTool.IsPresent()) return;
        var fx = GAME.fxTool;
        int casters = CastersOf(skillType);
        switch (skillType)
        {
            case SkillType.Heal: fx.Prewarm("LifePower", casters); break;
            case SkillType.Meteorite: Prewarm(fx, "ForcePower", "ForcePowerExplosion", casters); break;
            case SkillType.HealMeteorite: Prewarm(fx, "ForceLifePower", "ForceLifePowerExplosion", MAX_METEORS * casters); break;
            case SkillType.FreezeMeteorite: Prewarm(fx, "ForceSpeedPower", "ForceSpeedPowerExplosion", MAX_METEORS * casters); break;
            case SkillType.FreezeHeal: Prewarm(fx, "SpeedLifePower", "SpeedLifePowerExplosion", MAX_METEORS * casters); break;
            case SkillType.PulseFreeze: fx.Prewarm("PlaceboDinoPower", casters); break;
        }
        if (Freezes(skillType)) fx.Prewarm("SpeedPower", Math.Max(1, fightManager?.enemies.Count ?? 0));
    }

    /// <summary>The sounds a skill plays on its caster, each on a source of its own: a meteor's coming and its blast, or a heal and a freeze.</summary>
    public const int SKILL_SOUNDS = 2;

    /// <summary>
    /// Readies what this caster's casts use besides the effects: its meteors and timers, its sound key, and room
    /// under it for its sound sources, so its first casts mid-fight make none of them (the sources themselves are
    /// readied with the fight).
    /// </summary>
    private void ReadyCasts()
    {
        while (_idleMeteors.Count < MAX_METEORS) _idleMeteors.Push(new Meteor(this));
        // A cast times one effect: its glow, or the marker of the enemy it froze; a freezing shower one marker per enemy.
        int enemies = Math.Max(1, fightManager?.enemies.Count ?? 0);
        int timers = skillType is SkillType.FreezeMeteorite or SkillType.FreezeHeal ? enemies : 1;
        while (_idleTimers.Count + _busyTimers.Count < timers) _idleTimers.Push(new CopyTimer(this));
        _busyTimers.EnsureCapacity(timers);
        _ = SoundKey;
        Transform.ReserveChildren(SKILL_SOUNDS);
        if (fightManager is { } fm)
        {
            _enemies.EnsureCapacity(fm.enemies.Count);
            _creatures.EnsureCapacity(fm.creatures.Count);
        }
    }

    private static void Prewarm(FxTools fx, string falling, string blast, int meteors)
    {
        fx.Prewarm(falling, meteors);
        fx.Prewarm(blast, meteors);
    }

    private int CastersOf(SkillType kind)
    {
        int n = 0;
        if (fightManager is { } fm)
            foreach (var c in fm.creatures)
                if (c.IsPresent() && c.skillManager.IsPresent() && c.skillManager.skillType == kind) n++;
        return Math.Max(1, n);
    }

    /// <summary>The skills that put freeze markers over enemies.</summary>
    private static bool Freezes(SkillType kind) => kind is SkillType.Freeze or SkillType.FreezeMeteorite or SkillType.FreezeHeal;

    public void InitializeSkill()
    {
        progression = 0;
        if (!sSlideProgression.IsPresent()) return;
        sSlideProgression.GameObject.SetActive(true);
        sSlideProgression.Value = 0;
    }

    public void ProcessSkill()
    {
        _timePassed += Time.DeltaTime;
        if (_timePassed < _currentTimeLimit * loadDuration) return;
        // The excess is dropped: a step takes at least its time, whatever the frame rate.
        _timePassed = 0f;
        LoadSkill();
    }

    public void LoadSkill()
    {
        progression += 1;
        if (sSlideProgression.IsPresent()) sSlideProgression.Value = progression;
        if (progression < FULL_CHARGE) return;
        EnableSkill();
        if (sSlideProgression.IsPresent())
        {
            var t = sSlideProgression.Transform;
            t.RewindTweens();
            t.KillTweens();
            t.TweenPunchScale(new Vector3(0.2f), 0.5f, 1, 1f);
        }
        progression = 0;
    }

    public void EnableSkill()
    {
        switch (skillType)
        {
            case SkillType.Heal: EnableHealSkill(); break;
            case SkillType.Meteorite: EnableMeteoriteSkill(); break;
            case SkillType.Freeze: EnableFreezeSkill(); break;
            case SkillType.HealMeteorite: EnableHealMeteoriteSkill(); break;
            case SkillType.FreezeMeteorite: EnableFreezeMeteoriteSkill(); break;
            case SkillType.FreezeHeal: EnableFreezeLifeSkill(); break;
            case SkillType.PulseFreeze: EnablePulseFreezeSkill(); break;
        }
    }

    public void EnableHealSkill()
    {
        var copy = SkillEffect("LifePower", Caster + new Vector3(0f, 2f, 0f), 4f);
        ReleaseLater(copy, HEAL_COPY_SECONDS);
        PlaySound("PowerLife", 0.3f, 0.9f, 1f);
        HealCreatures(20);
        DamageEnemies(10);
    }

    public void EnableMeteoriteSkill()
    {
        var copy = SkillEffect("ForcePower", Caster + new Vector3(0f, METEOR_HEIGHT, 0f), 2f);
        PlaySound("PowerMeteorComing", 0.3f, 0.7f, 1f);
        Drop(copy, SkillType.Meteorite, 1);
    }

    public void EnableFreezeSkill()
    {
        var e = fightManager?.GetEnemyTarget();
        if (!e.IsPresent()) return;
        var mark = Frost(e);
        PlaySound("PowerTimeStop", 0.3f, 0.9f, 1f);
        e.SetFreeze(FREEZE_SECONDS);
        DamageEnemies(10);
        Shrink(mark);
    }

    public void EnableHealMeteoriteSkill() => MeteorShower(SkillType.HealMeteorite, "ForceLifePower");

    public void EnableFreezeMeteoriteSkill() => MeteorShower(SkillType.FreezeMeteorite, "ForceSpeedPower");

    public void EnableFreezeLifeSkill() => MeteorShower(SkillType.FreezeHeal, "SpeedLifePower");

    public void EnablePulseFreezeSkill()
    {
        SkillEffect("PlaceboDinoPower", Caster, 0.5f);
        PlaySound("PowerTimeStop", 0.3f, 0.9f, 1f);
        if (!Enemies()) return;
        foreach (var e in _enemies)
        {
            if (!Alive(e)) continue;
            e.SetFreeze(PULSE_SECONDS);
            e.SetPulse(PULSE_SECONDS);
            e.TakeDamage(20);
        }
    }

    /// <summary>Two to five meteors stacked from ten units above the caster, spread over whole-unit offsets; all land together.</summary>
    private void MeteorShower(SkillType kind, string effect)
    {
        int n = Rand.Range(2, MAX_METEORS + 1);
        for (int k = 0; k < n; k++)
        {
            int b = Rand.Range(-2, 2);
            int c = Rand.Range(-2, 2);
            var copy = SkillEffect(effect, Caster + new Vector3(-b, METEOR_HEIGHT + k, c), 2f);
            PlaySound("PowerMeteorComing", 0.3f, 0.7f, 1f);
            Drop(copy, kind, n);
        }
    }

    private void Drop(GameObject? copy, SkillType kind, int n)
    {
        var meteor = _idleMeteors.Count > 0 ? _idleMeteors.Pop() : new Meteor(this);
        meteor.Launch(copy, kind, n);
    }

    /// <summary>A meteor reaching the floor: sound, explosion, camera shake, then what its skill does.</summary>
    private void Land(Meteor meteor)
    {
        var copy = meteor.copy;
        // A meteor of a fight cleaned away while it fell lands in no fight: it only goes.
        if (FightCleanings() == meteor.fight) Strike(meteor.kind, copy.IsPresent() ? copy.Transform.Position : Caster, meteor.count);
        Release(copy);
        meteor.copy = null;
        _idleMeteors.Push(meteor);
    }

    private void Strike(SkillType kind, Vector3 at, int n)
    {
        switch (kind)
        {
            case SkillType.Meteorite:
                Explode(at, "ForcePowerExplosion", "PowerMeteorExplosion", 0.1f, 0.7f);
                DamageEnemies(40);
                break;
            case SkillType.HealMeteorite:
                Explode(at, "ForceLifePowerExplosion", "PowerMeteorExplosion", 0.1f, 0.7f);
                HealCreatures(10 / n);
                DamageEnemies(20 / n);
                break;
            case SkillType.FreezeMeteorite:
                Explode(at, "ForceSpeedPowerExplosion", "PowerMeteorExplosion", 0.1f, 0.7f);
                FreezeEnemies(20 / n);
                break;
            case SkillType.FreezeHeal:
                Explode(at, "SpeedLifePowerExplosion", "PowerLife", 0.3f, 0.9f);
                HealCreatures(10 / n);
                FreezeEnemies(20 / n);
                break;
        }
    }

    private void Explode(Vector3 at, string effect, string sound, float volume, float minPitch)
    {
        PlaySound(sound, volume, minPitch, 1f);
        PlayFx(effect, at, 2f);
        CAM?.CamShakeLight(SHAKE_SECONDS);
    }

    private void FreezeEnemies(int damage)
    {
        if (!Enemies()) return;
        foreach (var e in _enemies)
        {
            if (!Alive(e)) continue;
            e.TakeDamage(damage);
            var mark = Frost(e);
            e.SetFreeze(FREEZE_SECONDS);
            Shrink(mark);
        }
    }

    private void HealCreatures(int heal)
    {
        var fm = fightManager;
        if (fm is null) return;
        _creatures.Clear();
        _creatures.AddRange(fm.creatures);
        foreach (var c in _creatures)
            if (c.IsPresent() && !c.IsDead) c.TakeDamage(-heal);
    }

    private void DamageEnemies(int damage)
    {
        if (!Enemies()) return;
        foreach (var e in _enemies)
            if (Alive(e)) e.TakeDamage(damage);
    }

    private bool Enemies()
    {
        var fm = fightManager;
        _enemies.Clear();
        if (fm is null) return false;
        _enemies.AddRange(fm.enemies);
        return true;
    }

    private static bool Alive(Enemy e) => e.IsPresent() && !e.IsDead;

    private Vector3 Caster => Transform.Position;

    /// <summary>A free-standing effect for the skill to move or remove.</summary>
    private GameObject? SkillEffect(string name, Vector3 at, float size)
    {
        var effect = PlayFx(name, at, size);
        effect?.Transform.SetParent(null, worldPositionStays: true);
        return effect;
    }

    /// <summary>
    /// The freeze marker over <paramref name="e"/>, two units above it: the one it shows played again where the enemy
    /// now stands, or a new one. It stays there and does not follow the enemy.
    /// </summary>
    private FrostMark Frost(Enemy e)
    {
        var mark = e.FrostMark;
        var at = e.Transform.Position + new Vector3(0f, 2f, 0f);
        if (mark.Shown is { } shown) FxTools.Replay(shown, at, 1f);
        else if (SkillEffect("SpeedPower", at, 1f) is { } placed) mark.Show(placed);
        return mark;
    }

    /// <summary>2.5 s after this freeze the marker shrinks away in half a second and goes, unless a later freeze played it again.</summary>
    private void Shrink(FrostMark mark)
    {
        if (mark.Shown is not { } shown) return;
        // This caster timed the marker's end a moment ago, in this very instant (an earlier meteor of the same shower):
        // that timer ends it exactly when a new one would.
        if (mark.timer is CopyTimer timer && timer.TimedNowBy(this)) return;
        if (CanTime()) Timer().ShrinkLater(shown, mark);
        else
        {
            Release(shown);
            mark.Clear();
        }
    }

    private void ReleaseLater(GameObject? copy, float seconds)
    {
        if (copy is null) return;
        if (CanTime()) Timer().ReleaseLater(copy, seconds);
        else Release(copy);
    }

    /// <summary>
    /// A caster that fell while its meteors were falling can no longer time their markers (its delayed calls went with
    /// it): the markers of those meteors go at once instead of staying for ever.
    /// </summary>
    private bool CanTime() => IsActiveAndEnabled;

    private CopyTimer Timer()
    {
        var timer = _idleTimers.Count > 0 ? _idleTimers.Pop() : new CopyTimer(this);
        _busyTimers.Add(timer);
        return timer;
    }

    [NonSerialized] private readonly Stack<CopyTimer> _idleTimers = new(8);
    [NonSerialized] private readonly List<CopyTimer> _busyTimers = new(8);

    // The timers' delayed calls go with the caster (it fell, or its fight was cleaned away): the copies they were
    // timing go now instead of staying in the world for good.
    protected override void OnDisable()
    {
        if (World.Current.IsQuitting) return;
        for (int i = _busyTimers.Count - 1; i >= 0; i--) _busyTimers[i].ReleaseNow();
    }

    private void Release(GameObject? copy)
    {
        if (!copy.IsPresent()) return;
        if (GAME.IsPresent() && GAME.fxTool.IsPresent()) GAME.fxTool.Release(copy);
        else Destroy(copy);
    }

    private GameObject? PlayFx(string name, Vector3 at, float size) =>
        GAME.IsPresent() && GAME.fxTool.IsPresent() ? GAME.fxTool.PlayNGetVfx(name, at, Quaternion.Identity, size) : null;

    private void PlaySound(string name, float volume, float minPitch, float maxPitch)
    {
        float pitch = Rand.Range(minPitch, maxPitch);
        if (!this.IsPresent()) return;
        qvManager?.soundManager?.PlayEffect(name, volume, pitch, Transform, Fighter.SOUND_DISTANCE, false, SoundKey, Fighter.SOUND_DELTA);
    }

    [NonSerialized] private string? _soundKey;
    private string SoundKey => _soundKey ??= "Skill" + GetHashCode();

    /// <summary>The delayed end of one effect copy (a shrink, then its removal); reused once the copy is gone.</summary>
    private sealed class CopyTimer
    {
        private readonly SkillManager _owner;
        private readonly Action _shrink;
        private readonly Action _release;
        private GameObject? _copy;
        private FrostMark? _mark;
        private int _frame = -1;
        private float _at;

        public CopyTimer(SkillManager owner)
        {
            _owner = owner;
            _shrink = Shrink;
            _release = Release;
        }

        /// <summary>Times a freeze marker's end; a later freeze playing the marker again takes the timing over.</summary>
        public void ShrinkLater(GameObject copy, FrostMark mark)
        {
            _copy = copy;
            _mark = mark;
            mark.timer = this;
            _frame = Time.FrameCount;
            _at = Time.GameTime;
            _owner.InvokeCallback(SHRINK_AFTER, _shrink);
        }

        public bool TimedNowBy(SkillManager owner) =>
            ReferenceEquals(owner, _owner) && _frame == Time.FrameCount && _at == Time.GameTime;

        public void ReleaseLater(GameObject copy, float seconds)
        {
            _copy = copy;
            _owner.InvokeCallback(seconds, _release);
        }

        // A marker a later freeze has played again is that freeze's to end.
        private bool Overtaken => _mark is not null && !ReferenceEquals(_mark.timer, this);

        // A marker that ended by itself may be showing for someone else by now.
        private GameObject? Copy => _mark is null ? _copy : _mark.Shown;

        private void Shrink()
        {
            if (Overtaken || Copy is not { } copy)
            {
                Done();
                return;
            }
            copy.Transform.TweenScale(0f, SHRINK_SECONDS);
            _owner.InvokeCallback(SHRINK_SECONDS, _release);
        }

        public void ReleaseNow() => Release();

        private void Release()
        {
            if (!Overtaken)
            {
                _owner.Release(Copy);
                _mark?.Clear();
            }
            Done();
        }

        private void Done()
        {
            _copy = null;
            _mark = null;
            _frame = -1;
            _owner._busyTimers.Remove(this);
            _owner._idleTimers.Push(this);
        }
    }

    /// <summary>One falling meteor of a skill; reused by the next skill once it has landed.</summary>
    private sealed class Meteor
    {
        private readonly SkillManager _owner;
        private readonly Action _landed;
        public GameObject? copy;
        public SkillType kind;
        public int count;
        /// <summary>The fight it fell in, as the fight manager counts its cleanings.</summary>
        public int fight;

        public Meteor(SkillManager owner)
        {
            _owner = owner;
            _landed = () => _owner.Land(this);
        }

        public void Launch(GameObject? falling, SkillType skill, int n)
        {
            copy = falling;
            kind = skill;
            count = n;
            fight = _owner.FightCleanings();
            if (falling is null)
            {
                // Without its effect the meteor still lands, a fall later, at the caster.
                _owner.Schedule(FALL_SECONDS, _landed);
                return;
            }
            falling.Transform.TweenMoveY(0f, FALL_SECONDS).OnComplete(_landed);
        }
    }
}
