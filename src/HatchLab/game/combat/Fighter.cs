using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Tweening;
using HatchLab.Engine.UI;

namespace HatchLab.Combat;

/// <summary>
/// What creatures and enemies share: the faculty that picks the attack animation, the reach, the stats on the
/// template, the life bar over the head, and the small feedback of a hit (a squash of the visual, a positioned
/// sound, a floating damage number). Force, speed and life drive the fight; size, intelligence and the DNA shares
/// only describe the fighter.
/// </summary>
public abstract class Fighter : QvBehaviour
{
    public const float SOUND_DISTANCE = 25f;
    public const float SOUND_DELTA = 0.03f;
    public const float FACE_DURATION = 0.2f;
    public const float SHAKE_DURATION = 0.3f;
    public const string POOF = "Poof";
    public const string KICK_1 = "Kick1";
    public const string KICK_2 = "Kick2";

    public FacultyType facultyType;
    public IA? ia;
    public ThirdPersonCharacter? thirdPersonCharacter;
    public Canvas? canvasLife;
    public Slider? sliderLife;
    public Text? tLifeQuantity;
    [NonSerialized] public int initialLife;
    /// <summary>The body's visual; squashed by every hit.</summary>
    public GameObject? visual;
    [Min(0)] public float distanceToFight = 1.5f;
    [Min(0)] public int force;
    [Min(0)] public int speed;
    [Min(0)] public int life;
    [Min(0)] public int size;
    [Min(0)] public int intelligence;
    [Min(0)] public float human, dino, animal, monster;

    private static int _nextId;
    [NonSerialized] private string _soundKey = "";
    [NonSerialized] private Tween _faceTween;
    [NonSerialized] private Tween _squash;
    [NonSerialized] protected bool _isDead;

    /// <summary>True once the fighter has died; later hits are ignored.</summary>
    public bool IsDead => _isDead;

    protected FightManager? fightManager => GAME.IsPresent() ? GAME.currentMapManager?.fightManager : null;

    protected override void Awake()
    {
        base.Awake();
        // Each fighter's sounds get their own repeat guard.
        _soundKey = NumberTexts.Of(++_nextId);
        Transform.ReserveChildren(SOUNDS_OF_A_FIGHTER);
    }

    /// <summary>A sound placed on this fighter: it follows the body and fades out with distance.</summary>
    protected void PlaySound(string name, float volume, float minPitch, float maxPitch)
    {
        // The pitch is drawn even when nothing plays, so a silent run makes the same draws as one with sound.
        float pitch = Rand.Range(minPitch, maxPitch);
        qvManager?.soundManager?.PlayEffect(name, volume, pitch, Transform, SOUND_DISTANCE, false, _soundKey, SOUND_DELTA);
    }

    /// <summary>The sounds a fighter plays on itself, each on a source of its own: two kicks or a laser, and its poof.</summary>
    public const int SOUNDS_OF_A_FIGHTER = 3;

    /// <summary>
    /// Hands this fighter's sound sources back to the sound service just before the body is destroyed: they would
    /// stop with it all the same, and the next fighters' sounds take them instead of making new ones.
    /// </summary>
    protected void ReleaseSounds() => qvManager?.soundManager?.ReleaseEmitter(Transform);

    protected void PlayKick()
    {
        var name = Rand.Range(0, 2) == 0 ? KICK_1 : KICK_2;
        PlaySound(name, 0.2f, 0.7f, 1f);
    }

    protected GameObject? PlayFx(string name, Vector3 position, float size) =>
        GAME.IsPresent() && GAME.fxTool.IsPresent() ? GAME.fxTool.PlayNGetVfx(name, position, Quaternion.Identity, size) : null;

    /// <summary>Turns the body toward <paramref name="point"/> about the vertical axis in 0.2 s; a new call restarts the turn.</summary>
    protected void Face(Vector3 point)
    {
        var flat = point - Transform.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() < 1e-6f) return;
        _faceTween.Kill();
        _faceTween = Transform.TweenRotate(Mathx.LookRotation(Vector3.Normalize(flat), Vector3.UnitY), FACE_DURATION);
    }

    /// <summary>The life bar shows the share of the initial life left, the label the life itself.</summary>
    protected void ShowLife()
    {
        if (sliderLife.IsPresent()) sliderLife.Value = initialLife > 0 ? (float)life / initialLife : 0f;
        if (tLifeQuantity.IsPresent()) tLifeQuantity.text = NumberTexts.Of(life);
    }

    /// <summary>Starts the life display over: full bar, the current life as the initial one.</summary>
    protected void ResetLife()
    {
        initialLife = life;
        if (sliderLife.IsPresent()) sliderLife.Value = 1f;
        if (tLifeQuantity.IsPresent()) tLifeQuantity.text = NumberTexts.Of(life);
    }

    /// <summary>Squashes the visual a little; a hit that comes during the last squash starts from the rest scale.</summary>
    protected void ShakeVisual()
    {
        if (!visual.IsPresent()) return;
        // The squash of an earlier hit of this frame has not begun: it is the very squash this hit would start (a
        // shower's meteors land on a crowd one after another in the same frame).
        if (_squash.IsWaitingToStart) return;
        var t = visual.Transform;
        t.RewindTweens();
        t.KillTweens();
        _squash = t.TweenPunchScale(-0.1f * t.LocalScale, SHAKE_DURATION, 1, 1f);
    }

    /// <summary>A floating "-N" over the fighter for half a second; nothing for no damage or a heal.</summary>
    public void SpawnDamageText(int damage)
    {
        if (damage <= 0) return;
        DamageTexts.Show(Transform.Position + new Vector3(0f, 2f, 0f), NumberTexts.Loss(damage));
    }

    protected void SetAnimatorSpeed(float speed) => thirdPersonCharacter?.SetAnimatorSpeed(speed);

    public float AttackAnimationValue() => RESOURCESMANAGER.IsPresent() ? RESOURCESMANAGER.GetAttackAnimationValue(facultyType) : 0f;
}
