using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Ropes;
using HatchLab.Engine.Tweening;

namespace HatchLab.Lab;

/// <summary>
/// The free end of a pump's hose. It rests at the pump; the worker carries it off and plugs it into a socket; when the
/// machine is done the tool flies home along its hose. The hose is only simulated while the tool is away from home.
/// </summary>
public class PumpTool : QvBehaviour
{
    public const string PLUG_SOUND = "PlugPump";
    public const string UNPLUG_SOUND = "UnplugPump";
    public const float SOLVER_OFF_DELAY = 2f;

    public Pump? pump;
    [NonSerialized] public bool isConnected;
    /// <summary>Shown at the tool while it is plugged; optional.</summary>
    public GameObject? fxFluid;
    public Rope? ropeSolver;

    [NonSerialized] public float _timePassed;
    [NonSerialized] public float _timeLimit = 0.5f;
    [NonSerialized] public bool _isTriggerDisabled;
    [NonSerialized] public bool _isOffPosition = true;

    /// <summary>Raised when the tool is plugged.</summary>
    public event Action? pumpingAction;
    /// <summary>Raised when the tool is unplugged.</summary>
    public event Action? stopPumping;

    [NonSerialized] public SphereCollider? _sphereCollider;

    private Action? _solverCheck, _enableSolver, _showFluid, _plugSound, _disableSolver;

    protected override void Start()
    {
        _sphereCollider = GetComponent<SphereCollider>();
        if (fxFluid.IsPresent()) fxFluid.SetActive(false);
        DisableRopeSolver();
    }

    protected override void Update()
    {
        if (!_isTriggerDisabled) return;
        _timePassed += Time.DeltaTime;
        if (_timePassed < _timeLimit) return;
        _timePassed = 0f;
        _isTriggerDisabled = false;
        if (_sphereCollider.IsPresent()) _sphereCollider.Enabled = true;
    }

    /// <summary>Plugs the tool into <paramref name="target"/>: it moves onto the socket and points down into it.</summary>
    public void SetConnected(Transform target)
    {
        pumpingAction?.Invoke();
        TemporaryDisableTrigger();
        isConnected = true;
        Transform.RewindTweens();
        Transform.SetParent(target, worldPositionStays: true);
        Transform.TweenLocalMove(Vector3.Zero, 0.5f).OnComplete(_enableSolver ??= EnableRopeSolver);
        Transform.TweenRotate(new Vector3(90f, 0f, 0f), 0.5f);
        if (fxFluid.IsPresent()) InvokeCallback(0.5f, _showFluid ??= ShowFluid);
        InvokeCallback(0.25f, _plugSound ??= PlayPlugSound);
    }

    /// <summary>Sends the tool home along its hose; nothing at all when it is home already.</summary>
    public void SetDisconnected()
    {
        var home = pump?.pumpToolTarget;
        if (home is null || ReferenceEquals(Transform.Parent, home)) return;
        qvManager?.soundManager?.PlayEffect(UNPLUG_SOUND, 0.5f, Rand.Range(0.9f, 1.1f), Transform, 25f);
        stopPumping?.Invoke();
        isConnected = false;
        TemporaryDisableTrigger();
        Transform.SetParent(home, worldPositionStays: true);
        _isOffPosition = true;
        Transform.TweenLocalJump(Vector3.Zero, 1f, 1, 0.5f).OnComplete(_disableSolver ??= DisableRopeSolver);
        Transform.TweenRotate(new Vector3(-90f, 0f, 0f), 0.5f);
        Transform.LocalScale = new Vector3(1.5f, 0.67f, 1.5f);
        if (fxFluid.IsPresent()) fxFluid.SetActive(false);
    }

    public void TemporaryDisableTrigger()
    {
        _isTriggerDisabled = true;
        _timePassed = 0f;
        if (_sphereCollider.IsPresent()) _sphereCollider.Enabled = false;
    }

    public void EnableRopeSolver()
    {
        _isOffPosition = false;
        if (ropeSolver.IsPresent()) ropeSolver.solverEnabled = true;
    }

    /// <summary>The hose stops being simulated 2 s from now, unless the tool has been taken again by then.</summary>
    public void DisableRopeSolver() => InvokeCallback(SOLVER_OFF_DELAY, _solverCheck ??= SolverCheck);

    private void SolverCheck()
    {
        if (_isOffPosition && ropeSolver.IsPresent()) ropeSolver.solverEnabled = false;
    }

    private void ShowFluid()
    {
        if (fxFluid.IsPresent() && isConnected) fxFluid.SetActive(true);
    }

    private void PlayPlugSound() => qvManager?.soundManager?.PlayEffect(PLUG_SOUND, 1f, "", 0.03f);
}
