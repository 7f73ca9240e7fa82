using System.Globalization;
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.Tweening;
using HatchLab.Lab;
using HatchLab.Players;

namespace HatchLab.Assembly;

/// <summary>
/// The robot builder: a machine bought coin by coin with five sockets on its socket holder (leg, weapon, body, arm,
/// head). A pump plugged into a part socket rebuilds that part of the display robot in the pump's faculty: the nozzle
/// sweeps, halfway the new part pops up, at the end the hose flies home. The weapon socket builds nothing. Its floor
/// button shows the robot's stats; the HUD's build button then makes a robot fighter with the display robot's parts.
/// </summary>
public class RobotBuilder : QvBehaviour
{
    public const string BUILD_SOUND_1 = "RobotBuild1";
    public const string BUILD_SOUND_2 = "RobotBuild2";
    public const float BUILD_SOUND_2_DELAY = 0.3f;
    public const string SPAWN_SOUND = "SpawnRobot";
    public const string POOF = "Poof";
    public const string CHARACTER_TAG = "Character";
    public const float TOOL_MOVE_DURATION = 0.5f;
    public const int LEG = 0, WEAPON = 1, BODY = 2, ARM = 3, HEAD = 4, SOCKETS = 5;

    public RobotButton? robotButton;
    public Transform? spawner;
    public Robot? robot;
    public Buse? buse;

    [NonSerialized] public IncubatorConnector? legConnector, weaponConnector, bodyConnector, armConnector, headConnector;
    [NonSerialized] public bool isLegInBuilding, isWeaponInBuilding, isBodyInBuilding, isArmInBuilding, isHeadInBuilding;

    /// <summary>Price still to pay; a fraction shows as it is and the last coin takes it below zero. Never saved.</summary>
    public float cost;
    public List<GameObject> elements = new();
    public Transform? buyCanvas;
    public WorldText? tCost;
    [NonSerialized] public Incubator? incubator;
    /// <summary>Seconds one part build takes; the part appears halfway.</summary>
    public float speedBuild = 4f;
    [NonSerialized] public float _timePassedBuy;
    [NonSerialized] public float _currentTimeLimitBuy = 0.01f;

    public GameObject? builderTool;
    public Transform? targetBuilderOff;
    public Transform? targetBuilderOn;

    /// <summary>The price the scene gives; a price that is not a number goes back to it.</summary>
    [NonSerialized] public float scenePrice;
    /// <summary>Robot fighters made since the builder started.</summary>
    [NonSerialized] public int robotsBuilt;

    private string _id = "";
    private static int _lastId;
    private Action? _buildLeg, _buildBody, _buildArm, _buildHead, _buildSound2, _returnWeaponHose;

    protected override void Awake()
    {
        base.Awake();
        _id = (++_lastId).ToString(CultureInfo.InvariantCulture);
        scenePrice = cost;
    }

    protected override void Start()
    {
        incubator = GetComponent<Incubator>();
        Initialize();
        legConnector?.onPumpChanged.AddListener(_buildLeg ??= BuildLeg);
        headConnector?.onPumpChanged.AddListener(_buildHead ??= BuildHead);
        armConnector?.onPumpChanged.AddListener(_buildArm ??= BuildArm);
        bodyConnector?.onPumpChanged.AddListener(_buildBody ??= BuildBody);
        weaponConnector?.onPumpChanged.AddListener(_returnWeaponHose ??= ReturnWeaponHose);
        if (incubator is null || incubator.incubatorVersion == 0) Log.Error(Incubator.VERSION_ERROR);
        if (IsDataManagerUnlock()) SetUnlock();
        else Setlock();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_buildLeg is not null) legConnector?.onPumpChanged.RemoveListener(_buildLeg);
        if (_buildHead is not null) headConnector?.onPumpChanged.RemoveListener(_buildHead);
        if (_buildArm is not null) armConnector?.onPumpChanged.RemoveListener(_buildArm);
        if (_buildBody is not null) bodyConnector?.onPumpChanged.RemoveListener(_buildBody);
        if (_returnWeaponHose is not null) weaponConnector?.onPumpChanged.RemoveListener(_returnWeaponHose);
        // The spares lie outside the map: they go with the builder that made them.
        foreach (var (spare, _) in _spares)
            if (spare.IsPresent()) Destroy(spare.GameObject);
        _spares.Clear();
    }

    public void Initialize()
    {
        robotButton?.ReadyButton();
        HideStats();
        var sockets = incubator?.incubatorConnectors ?? [];
        if (sockets.Length < SOCKETS)
            Log.Error($"{GameObject.Path}: the robot builder needs five sockets (leg, weapon, body, arm, head) and has {sockets.Length}.");
        legConnector = Socket(sockets, LEG);
        weaponConnector = Socket(sockets, WEAPON);
        bodyConnector = Socket(sockets, BODY);
        armConnector = Socket(sockets, ARM);
        headConnector = Socket(sockets, HEAD);
        isLegInBuilding = isWeaponInBuilding = isBodyInBuilding = isArmInBuilding = isHeadInBuilding = false;
    }

    private static IncubatorConnector? Socket(IncubatorConnector[] sockets, int index) => index < sockets.Length ? sockets[index] : null;

    // ---- part builds ----

    public void BuildLeg() => BuildPart("legs", legConnector, () => isLegInBuilding, v => isLegInBuilding = v,
        (b, d) => b.LegConstructionAnimation(d), (r, f) => r.EnableLeg(f));

    public void BuildBody() => BuildPart("body", bodyConnector, () => isBodyInBuilding, v => isBodyInBuilding = v,
        (b, d) => b.BodyConstructionAnimation(d), (r, f) => r.EnableBody(f));

    public void BuildArm() => BuildPart("arms", armConnector, () => isArmInBuilding, v => isArmInBuilding = v,
        (b, d) => b.ArmConstructionAnimation(d), (r, f) => r.EnableArm(f));

    public void BuildHead() => BuildPart("head", headConnector, () => isHeadInBuilding, v => isHeadInBuilding = v,
        (b, d) => b.HeadConstructionAnimation(d), (r, f) => r.EnableHead(f));

    /// <summary>
    /// One part build: sounds and the nozzle's sweep now, the new part halfway, the hose home at the end. A socket
    /// that empties, or changes pump while its part builds, starts nothing.
    /// </summary>
    private void BuildPart(string part, IncubatorConnector? socket, Func<bool> isBuilding, Action<bool> setBuilding, Action<Buse, float> sweep,
        Action<Robot, FacultyType> enable)
    {
        if (!Plugged(socket) || isBuilding()) return;
        setBuilding(true);
        var faculty = socket!.pump!.facultyType;
        Log.Info($"Robot builder: {part} building ({faculty}).");
        BuildSound();
        if (buse.IsPresent()) sweep(buse, speedBuild);
        InvokeCallback(speedBuild * 0.5f, () =>
        {
            if (robot.IsPresent()) enable(robot, faculty);
        });
        InvokeCallback(speedBuild, () =>
        {
            socket.SetDisconnected();
            setBuilding(false);
        });
    }

    /// <summary>
    /// The weapon socket builds nothing, but a hose plugged there flies home after a part's build time like the
    /// others: nothing else would ever let it go, and its pump would stay out of use for the rest of the session.
    /// </summary>
    public void ReturnWeaponHose()
    {
        if (!Plugged(weaponConnector) || isWeaponInBuilding) return;
        isWeaponInBuilding = true;
        var socket = weaponConnector!;
        InvokeCallback(speedBuild, () =>
        {
            if (socket.pump.IsPresent()) socket.SetDisconnected();
            isWeaponInBuilding = false;
        });
    }

    private static bool Plugged(IncubatorConnector? socket) => socket.IsPresent() && socket.pump.IsPresent();

    public void BuildSound()
    {
        qvManager?.soundManager?.PlayEffect(BUILD_SOUND_1, 0.1f, Rand.Range(0.9f, 1.1f), Transform, 25f, false, _id);
        InvokeCallback(BUILD_SOUND_2_DELAY, _buildSound2 ??= () =>
            qvManager?.soundManager?.PlayEffect(BUILD_SOUND_2, 0.2f, Rand.Range(0.65f, 0.75f), Transform, 25f, false, _id));
    }

    // ---- stats panel ----

    public void ShowStats()
    {
        MoveTool(targetBuilderOff);
        var menu = game?.menuGame;
        if (menu is null || !robot.IsPresent()) return;
        menu.SetRobotForce(robot.GetForce());
        menu.SetRobotSpeed(robot.GetSpeed());
        menu.SetRobotLife(robot.GetLife());
    }

    public void HideStats() => MoveTool(targetBuilderOn);

    private void MoveTool(Transform? target)
    {
        if (!builderTool.IsPresent() || !target.IsPresent()) return;
        var t = builderTool.Transform;
        t.RewindTweens();
        t.TweenMove(target.Position, TOOL_MOVE_DURATION);
    }

    // ---- robot fighters ----

    public void SpawnRobot()
    {
        var at = spawner.IsPresent() ? spawner : Transform;
        game?.fxTool?.PlayNGetVfx(POOF, at.Position, Quaternion.Identity, 1f);
        var template = GetRobot();
        if (template.IsPresent())
        {
            if (TakeSpare(RobotMake.Of(template)) is { } spare)
            {
                spare.Transform.SetPositionAndRotation(at.Position, at.Rotation);
                spare.GameObject.SetActive(true);
            }
            else Instantiate(template, at.Position, at.Rotation);
            robotsBuilt++;
        }
        else
        {
            Log.Error($"{GameObject.Path}: there is no robot fighter template; no robot is made.");
        }
        qvManager?.soundManager?.PlayEffect(SPAWN_SOUND, 0.5f, Rand.Range(1f, 1.1f), Transform, 25f);
    }

    /// <summary>The robot fighter template, given the display robot's parts and stats.</summary>
    public Creature? GetRobot()
    {
        var template = resourcesManager?.GetRobot();
        if (!template.IsPresent() || !robot.IsPresent()) return template;
        RobotMake.Of(robot).ApplyTo(template);
        return template;
    }

    // ---- robots made ahead ----

    /// <summary>Robots copied ahead, switched off and not yet woken, with what each was made as.</summary>
    [NonSerialized] private readonly List<(Creature Robot, RobotMake Make)> _spares = new(SPARES);

    /// <summary>Robots made ahead of a fight: the player builds one or two while it goes on.</summary>
    public const int SPARES = 2;

    /// <summary>
    /// Copies robots of the display robot's make ahead, up to <see cref="SPARES"/>, so a robot built in the fight
    /// that follows wakes a copy already made instead of copying the template in the middle of it. A spare made
    /// for parts changed since goes, and a new one is made.
    /// </summary>
    public void ReadySpares()
    {
        var template = resourcesManager?.GetRobot();
        if (!template.IsPresent() || !robot.IsPresent()) return;
        var make = RobotMake.Of(robot);
        for (int i = _spares.Count - 1; i >= 0; i--)
        {
            if (_spares[i].Robot.IsPresent() && _spares[i].Make == make) continue;
            if (_spares[i].Robot.IsPresent()) Destroy(_spares[i].Robot.GameObject);
            _spares.RemoveAt(i);
        }
        while (_spares.Count < SPARES)
        {
            var spare = InstantiateInactive(template);
            // A copy of the template as building this make leaves it: the make's fields are all that building changes.
            make.ApplyTo(spare);
            _spares.Add((spare, make));
        }
    }

    /// <summary>Robots made ahead and waiting.</summary>
    public int spareCount => _spares.Count;


    private Creature? TakeSpare(RobotMake make)
    {
        for (int i = _spares.Count - 1; i >= 0; i--)
        {
            var (spare, made) = _spares[i];
            if (!spare.IsPresent() || made != make) continue;
            _spares.RemoveAt(i);
            return spare;
        }
        return null;
    }

    /// <summary>The faculty a robot's stats amount to; it picks the robot's attack.</summary>
    public static FacultyType GetFacultyType(Creature creature) => FacultyOf(creature.force, creature.speed, creature.life);

    internal static FacultyType FacultyOf(int force, int speed, int life)
    {
        if (force > 8) return FacultyType.Force;
        if (speed > 4) return FacultyType.Speed;
        if (life > 350) return FacultyType.Life;
        if (force > 6 && speed > 3) return FacultyType.SpeedForce;
        if (life <= 300) return FacultyType.Placebo;
        if (speed > 3) return FacultyType.SpeedLife;
        if (force > 6) return FacultyType.ForceLife;
        return FacultyType.Placebo;
    }

    // ---- buy zone ----

    // The builder is bought with its socket holder: both read and write the robot incubator's entry.
    public bool IsDataManagerUnlock() => incubator is { incubatorVersion: 3 } && dataManager is { } d && MachineSaveEntry.IncubatorRobot.IsUnlocked(d);

    public void SetDataManagerUnlock()
    {
        if (incubator is { incubatorVersion: 3 } && dataManager is { } d) MachineSaveEntry.IncubatorRobot.SetUnlocked(d);
    }

    private bool CanBuy() => incubator is { incubatorVersion: 1 } || (dataManager?.IsTutorialFinished() ?? false);

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(CHARACTER_TAG) && !IsDataManagerUnlock() && CanBuy()) ProcessBuy();
    }

    /// <summary>One coin a tick to the sign; at zero or below the machine appears. The remainder is not saved.</summary>
    public void ProcessBuy()
    {
        if (!BuyTick.TakeCoin(ref _timePassedBuy, _currentTimeLimitBuy, buyCanvas)) return;
        cost -= 1f;
        ShowCost();
        if (cost > 0f) return;
        SetDataManagerUnlock();
        SetUnlock();
    }

    public void ShowCost()
    {
        if (tCost.IsPresent()) tCost.text = cost.ToString(CultureInfo.InvariantCulture);
    }

    public void SetUnlock() => MachineElements.Reveal(this, elements, buyCanvas, spawner);

    public void Setlock()
    {
        MachineElements.Conceal(elements, buyCanvas);
        if (!float.IsFinite(cost))
        {
            Log.Warning($"{GameObject.Path}: the robot builder's price is not a number; it starts again at {scenePrice}.");
            cost = float.IsFinite(scenePrice) ? scenePrice : 0f;
        }
        ShowCost();
    }
}
