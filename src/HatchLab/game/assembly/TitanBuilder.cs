using System.Globalization;
using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Randomness;
using HatchLab.Lab;
using HatchLab.Players;

namespace HatchLab.Assembly;

/// <summary>
/// The titan's one socket: each pump plugged raises the next part of the titan (legs, body, arms, head) in the pump's
/// faculty; a second after the part has landed the hose flies home. After the head the titan gets its fighter stats
/// and comes alive. A pump plugged while a part rises waits in the socket, ignored.
/// </summary>
public class TitanBuilder : QvBehaviour
{
    public const string BUILD_SOUND = "RockBuild";
    public const string POOF = "Poof";
    public const float HOSE_RETURN_DELAY = 1f;
    public const int LAST_STEP = 4;

    public Transform? spawner;
    [NonSerialized] public Titan? titan;
    public IncubatorConnector? connector;
    public List<GameObject> elements = new();
    public Transform? buyCanvas;
    public Engine.Rendering.WorldText? tCost;
    public int cost;

    [NonSerialized] public Incubator? incubator;
    [NonSerialized] public int _currentStep;
    [NonSerialized] public bool _isBuilding;
    /// <summary>Titans brought alive by this builder since it started.</summary>
    [NonSerialized] public int titansAssembled;

    private Action? _tryBuild;
    private string _id = "";
    private static int _lastId;

    protected override void Awake()
    {
        base.Awake();
        _id = (++_lastId).ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        incubator = GetComponent<Incubator>();
        _currentStep = 0;
        _isBuilding = false;
        if (connector.IsPresent()) connector.onPumpChanged.AddListener(_tryBuild ??= TryBuildTitan);
        if (incubator is null || incubator.incubatorVersion == 0) Log.Error(Incubator.VERSION_ERROR);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_tryBuild is not null && connector.IsPresent()) connector.onPumpChanged.RemoveListener(_tryBuild);
    }

    /// <summary>Back to the first part: the room calls this when it takes the titan away.</summary>
    public void Initialize()
    {
        _currentStep = 0;
        _isBuilding = false;
    }

    public void TryBuildTitan()
    {
        if (connector.IsPresent() && connector.pump.IsPresent() && !_isBuilding) BuildNextStep();
    }

    public void BuildNextStep()
    {
        _isBuilding = true;
        _currentStep += 1;
        qvManager?.soundManager?.PlayEffect(BUILD_SOUND, 0.2f, Rand.Range(0.7f, 1.2f), Transform, 25f, false, _id);
        int step = _currentStep;
        var faculty = connector?.pump?.facultyType ?? FacultyType.Placebo;
        var built = titan;
        float t = 0f;
        if (step <= LAST_STEP) Log.Info($"Titan: part {step} of {LAST_STEP} rising ({faculty}).");
        if (built.IsPresent())
        {
            switch (step)
            {
                case 1: t = built.BuildLegs(faculty, true); break;
                case 2: t = built.BuildBody(faculty, true); break;
                case 3: t = built.BuildArms(faculty, true); break;
                case LAST_STEP:
                    t = built.BuildHead(faculty, true);
                    SetFighterStats(built);
                    break;
            }
        }
        InvokeCallback(t + HOSE_RETURN_DELAY, () =>
        {
            connector?.SetDisconnected();
            _isBuilding = false;
            if (step != LAST_STEP || !built.IsPresent()) return;
            built.Activate();
            titansAssembled++;
        });
    }

    /// <summary>Force twice the parts' force plus 4, half their speed (at least 1), 100 life a point plus 500.</summary>
    public static void SetFighterStats(Titan built)
    {
        if (!built.creature.IsPresent()) return;
        var creature = built.creature;
        creature.force = 2 * built.GetForce() + 4;
        creature.speed = Math.Max(1, built.GetSpeed() / 2);
        creature.life = 100 * built.GetLife() + 500;
        creature.Initialize();
    }

    public void SetUnlock() => MachineElements.Reveal(this, elements, buyCanvas, spawner);

    public void Setlock() => MachineElements.Conceal(elements, buyCanvas);
}
