using System.Globalization;
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Randomness;
using HatchLab.Players;

namespace HatchLab.Lab;

/// <summary>
/// The machine that turns fluids into creatures. When every socket holds a pump a fetus starts in the tank and grows
/// over 100 steps at a pace set by the plugged pumps' delivery factors; at 100 the creature that the plugged faculties and DNAs
/// make hatches at the spawner, the sockets let go and the hoses fly home. Bought coin by coin like every machine.
/// Versions 3 and 4 are the socket holders of the robot and titan builders: they never fill and are not bought here.
/// </summary>
public class Incubator : BuyZone
{
    public const string VERSION_ERROR = "You have to specify an incubator version.";
    public const string UNLOCK_SOUND = "SpawnLaboratoryItem";
    public const string BUBBLE_SOUND = "WaterBubble";
    public const string HATCH_SOUND = "SpawnCreature";
    public const float FULL_PROGRESSION = 100f;

    /// <summary>1 and 2 the laboratory's incubators, 3 the robot builder's sockets, 4 the titan builder's.</summary>
    [InRange(1, 4)] public int incubatorVersion;
    /// <summary>Where the fetus floats; it is parented here.</summary>
    public Transform? fetusTarget;
    /// <summary>Where creatures hatch and the unlock puffs play.</summary>
    public Transform? spawner;
    public IncubatorConnector[] incubatorConnectors = [];
    /// <summary>Screen i belongs to socket i.</summary>
    public List<IncubatorScreen> incubatorScreens = new();
    /// <summary>Bubbles in the tank, on while a fetus grows.</summary>
    public List<GameObject> fxsBubble = new();
    /// <summary>The machine's visible parts, hidden while it is locked.</summary>
    public List<GameObject> elements = new();
    /// <summary>The creature's hop out of the tank and the first level's hint; none for the builders' socket holders.</summary>
    public HatchShow? hatchShow;

    [NonSerialized] public Fetus? fetus;
    [NonSerialized] public float fetusProgression;
    [NonSerialized] public float _timePassed;
    /// <summary>Seconds of step interval per unit of delivery factor.</summary>
    [NonSerialized] public float _timeLimit = 0.005f;
    /// <summary>Step interval of the current fetus, fixed when it starts.</summary>
    [NonSerialized] public float _currentTimeLimit = 0.5f;
    [NonSerialized] public bool _connected;

    /// <summary>Creatures hatched by this incubator since it started.</summary>
    [NonSerialized] public int hatchedCount;

    private readonly List<FacultyType> _faculties = new(4);
    private readonly List<DnaType> _dnas = new(4);
    private readonly List<Pump> _counted = new(4);
    private Action? _onConnectorChanged;
    private string _id = "";
    private static int _lastId;

    protected override string? UnlockSound => UNLOCK_SOUND;

    /// <summary>The robot and titan socket holders only hold hoses for their builders.</summary>
    public bool IsSocketHolder => incubatorVersion is 3 or 4;

    protected override void Awake()
    {
        base.Awake();
        // Each incubator bubbles on its own sound channel.
        _id = (++_lastId).ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        if (incubatorVersion == 0) Log.Error(VERSION_ERROR);
        if (IsDataManagerUnlock()) SetUnlock();
        else if (cost != 0) Setlock();
        else SetDataManagerUnlock();
        _onConnectorChanged ??= OnConnectorChanged;
        foreach (var connector in incubatorConnectors)
            if (connector.IsPresent()) connector.onPumpChanged.AddListener(_onConnectorChanged);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_onConnectorChanged is null) return;
        foreach (var connector in incubatorConnectors)
            if (connector.IsPresent()) connector.onPumpChanged.RemoveListener(_onConnectorChanged);
    }

    protected override void Update()
    {
        if (IsSocketHolder || !_connected) return;
        Fill();
        if (fetusProgression >= FULL_PROGRESSION) SpawnCreature();
    }

    // ---- buy zone ----

    // Versions without a save entry (0) keep their price in memory only: paid off, they stop taking coins.
    public override bool IsZoneUnlocked() => IsDataManagerUnlock() || (SaveEntry is null && cost <= 0);

    /// <summary>The first incubator can be bought during the tutorial, the others after it; socket holders never here.</summary>
    public override bool CanBuy() => !IsSocketHolder && (incubatorVersion == 1 || (dataManager?.IsTutorialFinished() ?? false));

    protected override void Unlock()
    {
        SetDataManagerUnlock();
        SetUnlock();
    }

    protected override MachineSaveEntry? SaveEntry => MachineSaveEntry.ForIncubator(incubatorVersion);

    /// <summary>The machine appears with a puff per part at its hatching point, and starts clean.</summary>
    public void SetUnlock()
    {
        ShowBought(elements, spawner.IsPresent() ? spawner.Position : Transform.Position);
        CleanIncubator();
    }

    public void Setlock()
    {
        ShowForSale(elements);
        cost = RestoreSavedCost();
        ShowCost();
    }

    // ---- sockets and screens ----

    public void OnConnectorChanged()
    {
        foreach (var connector in incubatorConnectors)
        {
            if (connector.IsPresent() && connector.pump.IsPresent()) continue;
            _connected = false;
            return;
        }
        _connected = true;
    }

    private bool ScreensMatchSockets => incubatorScreens.Count != 0 && incubatorScreens.Count == incubatorConnectors.Length;

    /// <summary>
    /// Just before <paramref name="pump"/> is plugged: every screen whose socket is still empty takes its colour, so
    /// each screen ends in the colour of its own pump once the later sockets recolour theirs.
    /// </summary>
    public virtual void SetIncubatorScreenColor(Pump pump)
    {
        if (!ScreensMatchSockets) return;
        var color = pump.GetFluidColor();
        for (int i = 0; i < incubatorConnectors.Length; i++)
            if (!incubatorConnectors[i].pump.IsPresent() && incubatorScreens[i].IsPresent()) incubatorScreens[i].SetLoadColor(color);
    }

    /// <summary>After a socket took its pump: every filled socket's screen shows its pump's logo.</summary>
    public virtual void AddConnector()
    {
        if (!ScreensMatchSockets) return;
        for (int i = 0; i < incubatorConnectors.Length; i++)
        {
            if (incubatorConnectors[i].pump is not { } pump || !pump.IsPresent()) continue;
            var screen = incubatorScreens[i];
            if (!screen.IsPresent()) continue;
            screen.facultyType = pump.facultyType;
            screen.dnaType = pump.dnaType;
            screen.SetfacultyTypeLogo();
        }
    }

    // ---- growth and hatching ----

    /// <summary>Sum of the sockets' delivery factors, plugged or not.</summary>
    public float GetFillSpeed()
    {
        float sum = 0f;
        foreach (var connector in incubatorConnectors)
            if (connector.IsPresent()) sum += connector.speed;
        return sum;
    }

    /// <summary>The Dino fetus when a Dino pump is plugged, the human one otherwise.</summary>
    public Fetus? GetFetus()
    {
        var lab = game?.currentMapManager?.laboratory;
        foreach (var connector in incubatorConnectors)
            if (connector.IsPresent() && connector.pump is { dnaType: DnaType.Dino } p && p.IsPresent()) return lab?.fetusDinoPref;
        return lab?.fetusHumanPref;
    }

    /// <summary>
    /// The recipe's creature for the Force, Speed and Life faculties and the Dino and Monster DNAs plugged, in socket
    /// order. Each pump counts once: a socket keeps its pump when the worker walks out and the hose flies home, and
    /// that hose can then be plugged again beside it, which would otherwise read as two Dino (or two Monster) pumps
    /// and hatch nothing.
    /// </summary>
    public Creature? GetCreature()
    {
        _faculties.Clear();
        _dnas.Clear();
        _counted.Clear();
        foreach (var connector in incubatorConnectors)
        {
            if (!connector.IsPresent() || connector.pump is not { } pump || !pump.IsPresent() || Counted(pump)) continue;
            _counted.Add(pump);
            if (pump.facultyType is FacultyType.Life or FacultyType.Speed or FacultyType.Force) _faculties.Add(pump.facultyType);
            if (pump.dnaType is DnaType.Monster or DnaType.Dino) _dnas.Add(pump.dnaType);
        }
        return resourcesManager?.GetCreature(_faculties, _dnas);
    }

    private bool Counted(Pump pump)
    {
        foreach (var counted in _counted)
            if (ReferenceEquals(counted, pump)) return true;
        return false;
    }

    public void Fill()
    {
        if (!fetus.IsPresent())
        {
            StartFetus();
            return;
        }
        _timePassed += Time.DeltaTime;
        if (_timePassed < _currentTimeLimit) return;
        // The remainder is dropped: at most one step a frame.
        _timePassed = 0f;
        IncreaseProgression();
    }

    public void StartFetus()
    {
        _currentTimeLimit = _timeLimit * GetFillSpeed();
        SetBubbles(true);
        var template = GetFetus();
        var at = fetusTarget.IsPresent() ? fetusTarget : Transform;
        if (template.IsPresent())
        {
            fetus = Instantiate(template, at.Position, at.Rotation);
            fetus.Transform.LocalScale = Vector3.Zero;
            fetus.Transform.SetParent(at, worldPositionStays: true);
            fetus.Transform.LocalScale = Vector3.Zero;
        }
        else
        {
            Log.Error($"{GameObject.Path}: the laboratory has no fetus template to grow.");
        }
        qvManager?.soundManager?.PlayEffect(BUBBLE_SOUND, 0.1f, 1f, Transform, 25f, false, _id);
    }

    public void IncreaseProgression()
    {
        fetusProgression += 1f;
        UpdateScreens();
        if (fetus.IsPresent()) fetus.Transform.LocalScale = fetus.maxScale * (fetusProgression / FULL_PROGRESSION);
    }

    public void UpdateScreens()
    {
        foreach (var screen in incubatorScreens)
            if (screen.IsPresent()) screen.UpdateFetusLoad(fetusProgression);
    }

    public void CleanScreens()
    {
        foreach (var screen in incubatorScreens)
            if (screen.IsPresent()) screen.Clean();
    }

    public void SpawnCreature()
    {
        var sounds = qvManager?.soundManager;
        sounds?.PauseEffect(BUBBLE_SOUND + _id);
        var at = spawner.IsPresent() ? spawner : Transform;
        game?.fxTool?.PlayNGetVfx(POOF, at.Position, Quaternion.Identity, 1f);
        var template = GetCreature();
        if (template.IsPresent())
        {
            var hatched = Instantiate(template, at.Position, at.Rotation);
            hatchShow?.Play(hatched, fetusTarget.IsPresent() ? fetusTarget.Position : Transform.Position);
            hatchedCount++;
        }
        else
        {
            // Two Dinos without a Monster, or two Monsters: no creature is made of that, the fluids are spent anyway.
            Log.Warning($"{GameObject.Path}: the plugged fluids make no creature; nothing hatches.");
        }
        CleanIncubator();
        StopIncubator();
        sounds?.PlayEffect(HATCH_SOUND, 0.3f, Rand.Range(1f, 1.2f), Transform, 50f);
    }

    public void CleanIncubator()
    {
        SetBubbles(false);
        CleanScreens();
        fetusProgression = 0f;
        _timePassed = 0f;
        if (fetus.IsPresent()) Destroy(fetus.GameObject);
        fetus = null;
    }

    /// <summary>Every socket lets go of its pump, in order; the hoses fly home.</summary>
    public void StopIncubator()
    {
        foreach (var connector in incubatorConnectors)
            if (connector.IsPresent() && connector.pump.IsPresent()) connector.SetDisconnected();
    }

    private void SetBubbles(bool on)
    {
        foreach (var bubble in fxsBubble)
            if (bubble.IsPresent()) bubble.SetActive(on);
    }
}
