using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Navigation;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.Tweening;

namespace HatchLab.Assembly;

/// <summary>
/// A stone giant assembled from a heap. When it starts its pieces fall off the skeleton onto four spots beside it;
/// each pump its builder receives raises one part (legs, body, arms, head) piece by piece in that pump's faculty
/// colour. Once the head is on, it comes alive: the pieces snap back onto the skeleton and it walks to the queue.
/// Each part whose faculty is Force, Speed or Life adds that part's bonus to the stat.
/// </summary>
public class Titan : QvBehaviour
{
    public Creature? creature;
    public ThirdPersonCharacter? thirdPersonCharacter;
    public Animator? animator;
    public NavMeshAgent? navMeshAgent;

    public List<GameObject> arms = new();
    public List<GameObject> visualArms = new();
    [NonSerialized] public List<Transform?> intialArmsTransform = new();
    [NonSerialized] public List<Vector3> intialArmsPosition = new();
    [NonSerialized] public List<Quaternion> intialArmsRotation = new();
    [NonSerialized] public List<Vector3> demoArmsPosition = new();
    [NonSerialized] public List<Quaternion> demoArmsRotation = new();
    [NonSerialized] public FacultyType armsFacultyType;

    public List<GameObject> body = new();
    public List<GameObject> visualBody = new();
    [NonSerialized] public List<Transform?> intialBodyTransform = new();
    [NonSerialized] public List<Vector3> intialBodyPosition = new();
    [NonSerialized] public List<Quaternion> intialBodyRotation = new();
    [NonSerialized] public List<Vector3> demoBodyPosition = new();
    [NonSerialized] public List<Quaternion> demoBodyRotation = new();
    [NonSerialized] public FacultyType bodyFacultyType;

    public List<GameObject> head = new();
    public List<GameObject> visualHead = new();
    [NonSerialized] public List<Transform?> intialHeadTransform = new();
    [NonSerialized] public List<Vector3> intialHeadPosition = new();
    [NonSerialized] public List<Quaternion> intialHeadRotation = new();
    [NonSerialized] public List<Vector3> demoHeadPosition = new();
    [NonSerialized] public List<Quaternion> demoHeadRotation = new();
    [NonSerialized] public FacultyType headFacultyType;

    public List<GameObject> legs = new();
    public List<GameObject> visualLegs = new();
    [NonSerialized] public List<Transform?> intialLegsTransform = new();
    [NonSerialized] public List<Vector3> intialLegsPosition = new();
    [NonSerialized] public List<Quaternion> intialLegsRotation = new();
    [NonSerialized] public List<Vector3> demoLegsPosition = new();
    [NonSerialized] public List<Quaternion> demoLegsRotation = new();
    [NonSerialized] public FacultyType legsFacultyType;

    public int headFacultyForceBonus, headFacultySpeedBonus, headFacultyLifeBonus;
    public int bodyFacultyForceBonus, bodyFacultySpeedBonus, bodyFacultyLifeBonus;
    public int armsFacultyForceBonus, armsFacultySpeedBonus, armsFacultyLifeBonus;
    public int legsFacultyForceBonus, legsFacultySpeedBonus, legsFacultyLifeBonus;

    /// <summary>Colours of the stone pieces by the faculty they were built with.</summary>
    public Color defaultMaterial = new(0.55f, 0.56f, 0.6f);
    public Color speedMaterial = new(0.24f, 0.8f, 0.35f);
    public Color forceMaterial = new(0.24f, 0.48f, 1f);
    public Color lifeMaterial = new(0.94f, 0.27f, 0.29f);

    /// <summary>Multiplies every piece's random flight time.</summary>
    public float _fallSpeedFactor = 0.25f;

    /// <summary>The heap stays laid until the builder raises it; recorded once.</summary>
    private bool _recorded;

    protected override void Start() => Initialize();

    /// <summary>Records where each piece belongs, then drops it on the heap beside the titan.</summary>
    public void Initialize()
    {
        if (creature.IsPresent() && creature.canvasLife.IsPresent()) creature.canvasLife.GameObject.SetActive(false);
        SetAlive(false);
        armsFacultyType = FacultyType.Placebo;
        headFacultyType = FacultyType.Placebo;
        legsFacultyType = FacultyType.Placebo;
        bodyFacultyType = FacultyType.Placebo;
        if (_recorded) return;
        _recorded = true;
        LayHeap(arms, intialArmsTransform, intialArmsPosition, intialArmsRotation, demoArmsPosition, demoArmsRotation);
        LayHeap(body, intialBodyTransform, intialBodyPosition, intialBodyRotation, demoBodyPosition, demoBodyRotation);
        LayHeap(head, intialHeadTransform, intialHeadPosition, intialHeadRotation, demoHeadPosition, demoHeadRotation);
        LayHeap(legs, intialLegsTransform, intialLegsPosition, intialLegsRotation, demoLegsPosition, demoLegsRotation);
    }

    private void LayHeap(List<GameObject> pieces, List<Transform?> parents, List<Vector3> positions, List<Quaternion> rotations,
        List<Vector3> demoPositions, List<Quaternion> demoRotations)
    {
        foreach (var piece in pieces)
        {
            var t = piece.Transform;
            positions.Add(t.LocalPosition);
            rotations.Add(t.LocalRotation);
            parents.Add(t.Parent);
            int x = Rand.Range(-1, 1);
            int z = Rand.Range(-1, 1);
            int a = Rand.Range(0, 360), b = Rand.Range(0, 360), c = Rand.Range(0, 360);
            t.SetParent(Transform, worldPositionStays: true);
            demoRotations.Add(t.LocalRotation);
            demoPositions.Add(t.LocalPosition);
            t.TweenLocalJump(new Vector3(x, 0.025f, z), 1f, 3, Rand.Range(0.5f, 1f) * _fallSpeedFactor);
            t.TweenRotate(new Vector3(a, b, c), Rand.Range(0.5f, 1f) * _fallSpeedFactor);
        }
    }

    public float BuildLegs(FacultyType facutlyType, bool isDemo) =>
        Build(legs, visualLegs, false, facutlyType, isDemo, ref legsFacultyType, intialLegsTransform, intialLegsPosition, intialLegsRotation, demoLegsPosition, demoLegsRotation);

    public float BuildBody(FacultyType facutlyType, bool isDemo) =>
        Build(body, visualBody, false, facutlyType, isDemo, ref bodyFacultyType, intialBodyTransform, intialBodyPosition, intialBodyRotation, demoBodyPosition, demoBodyRotation);

    public float BuildArms(FacultyType facutlyType, bool isDemo) =>
        Build(arms, visualArms, true, facutlyType, isDemo, ref armsFacultyType, intialArmsTransform, intialArmsPosition, intialArmsRotation, demoArmsPosition, demoArmsRotation);

    public float BuildHead(FacultyType facutlyType, bool isDemo) =>
        Build(head, visualHead, false, facutlyType, isDemo, ref headFacultyType, intialHeadTransform, intialHeadPosition, intialHeadRotation, demoHeadPosition, demoHeadRotation);

    /// <summary>
    /// Raises one part. In a demo build the pieces fly one after the other to their assembled pose beside the heap;
    /// otherwise all at once back onto their bones. Returns the sum of the flight times.
    /// </summary>
    private float Build(List<GameObject> pieces, List<GameObject> visuals, bool firstToLast, FacultyType faculty, bool isDemo,
        ref FacultyType partFaculty, List<Transform?> parents, List<Vector3> positions, List<Quaternion> rotations,
        List<Vector3> demoPositions, List<Quaternion> demoRotations)
    {
        float total = 0f;
        int n = pieces.Count;
        for (int k = 0; k < n; k++)
        {
            int i = firstToLast ? k : n - 1 - k;
            SetPartMaterial(i < visuals.Count ? visuals[i] : pieces[i], faculty);
            partFaculty = faculty;
            float d = Rand.Range(0.5f, 1f) * _fallSpeedFactor;
            total += d;
            var piece = pieces[i];
            if (isDemo)
            {
                if (i < demoPositions.Count) ProcessBuild(total - d, d, piece, demoPositions[i], demoRotations[i]);
                continue;
            }
            if (i >= positions.Count) continue;
            var t = piece.Transform;
            t.KillTweens();
            t.SetParent(parents[i], worldPositionStays: true);
            t.TweenLocalMove(positions[i], d);
            t.TweenLocalRotate(rotations[i], d);
        }
        return total;
    }

    /// <summary>The piece's stone (its first shape) takes the colour of its faculty: Force blue, Speed green, Life red, grey otherwise.</summary>
    public void SetPartMaterial(GameObject? piece, FacultyType faculty)
    {
        if (!piece.IsPresent() || piece.GetComponent<ShapeModel>() is not { } model) return;
        var color = faculty switch
        {
            FacultyType.Force => forceMaterial,
            FacultyType.Speed => speedMaterial,
            FacultyType.Life => lifeMaterial,
            _ => defaultMaterial,
        };
        if (model.PartCount > 0) model.SetColor(0, color);
    }

    /// <summary>After <paramref name="delay"/> seconds of game time the piece flies to its assembled pose over <paramref name="speed"/> seconds.</summary>
    public void ProcessBuild(float delay, float speed, GameObject piece, Vector3 position, Quaternion rotation)
    {
        InvokeCallback(delay, () =>
        {
            if (!piece.IsPresent()) return;
            var t = piece.Transform;
            t.KillTweens();
            t.TweenLocalMove(position, speed);
            t.TweenLocalRotate(rotation, speed);
        });
    }

    public int GetForce() => 1 + Bonus(FacultyType.Force, headFacultyForceBonus, bodyFacultyForceBonus, armsFacultyForceBonus, legsFacultyForceBonus);

    public int GetSpeed() => 1 + Bonus(FacultyType.Speed, headFacultySpeedBonus, bodyFacultySpeedBonus, armsFacultySpeedBonus, legsFacultySpeedBonus);

    public int GetLife() => 1 + Bonus(FacultyType.Life, headFacultyLifeBonus, bodyFacultyLifeBonus, armsFacultyLifeBonus, legsFacultyLifeBonus);

    private int Bonus(FacultyType stat, int headBonus, int bodyBonus, int armsBonus, int legsBonus) =>
        (headFacultyType == stat ? headBonus : 0) + (bodyFacultyType == stat ? bodyBonus : 0)
        + (armsFacultyType == stat ? armsBonus : 0) + (legsFacultyType == stat ? legsBonus : 0);

    /// <summary>The attack variant: at least 1 when Force leads Speed, 2 when it leads Life, 3 when Speed leads Life; up to 4.</summary>
    public float GetAttackAnimationValue()
    {
        int f = GetForce(), s = GetSpeed(), l = GetLife();
        float low = f > s ? 1 : f > l ? 2 : s > l ? 3 : 0;
        return Rand.Range(low, 4f);
    }

    /// <summary>The titan wakes: the pieces return to the skeleton keeping their colours and it walks to the queue.</summary>
    public void Activate()
    {
        SetAlive(true);
        BuildLegs(legsFacultyType, false);
        BuildArms(armsFacultyType, false);
        BuildBody(bodyFacultyType, false);
        BuildHead(headFacultyType, false);
        if (!creature.IsPresent()) return;
        creature.PrepareToFight();
        if (creature.canvasLife.IsPresent()) creature.canvasLife.GameObject.SetActive(true);
    }

    /// <summary>False while the titan lies as a heap; true from its activation.</summary>
    public bool IsAlive { get; private set; }

    private void SetAlive(bool alive)
    {
        IsAlive = alive;
        if (animator.IsPresent()) animator.Enabled = alive;
        if (navMeshAgent.IsPresent()) navMeshAgent.Enabled = alive;
    }
}
