using System.Collections;

namespace HatchLab.Engine;

/// <summary>
/// A component with an enabled flag and the engine's lifecycle hooks: Awake when its object first becomes active,
/// OnEnable/OnDisable, Start before its first update, FixedUpdate every physics step, Update and LateUpdate every
/// frame, trigger reports, OnDestroy, and the application pause and quit hooks.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledHooked;
    internal bool _startQueued;
    internal int _updateSlot = -1, _lateSlot = -1, _fixedSlot = -1, _listenerSlot = -1;
    internal int _routineCount;
    /// <summary>The newest running routine or delayed call this behaviour owns; each links to the one before.</summary>
    internal Routine? _lastRoutine;
    internal BehaviourHooks? _hooks;

    internal BehaviourHooks Hooks => _hooks ??= BehaviourHooks.For(GetType());
    // Where in each step of the frame this behaviour is called; taken from the declared order when it is first listed.
    internal int _updatePlace = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAttached || !GameObject.ActiveInHierarchy) return;
            if (value) RunEnable();
            else RunDisable();
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAttached && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void SetEnabledSilently(bool value) => _enabled = value;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>The world's way into the protected hooks.</summary>
    internal void RunHook(LifecycleStep step, Collider? other = null)
    {
        switch (step)
        {
            case LifecycleStep.Awake: Awake(); break;
            case LifecycleStep.OnEnable: OnEnable(); break;
            case LifecycleStep.Start: Start(); break;
            case LifecycleStep.FixedUpdate: FixedUpdate(); break;
            case LifecycleStep.Update: Update(); break;
            case LifecycleStep.LateUpdate: LateUpdate(); break;
            case LifecycleStep.OnDisable: OnDisable(); break;
            case LifecycleStep.OnDestroy: OnDestroy(); break;
            case LifecycleStep.Pause: OnApplicationPause(true); break;
            case LifecycleStep.Unpause: OnApplicationPause(false); break;
            case LifecycleStep.Quit: OnApplicationQuit(); break;
            case LifecycleStep.TriggerEnter: OnTriggerEnter(other!); break;
            case LifecycleStep.TriggerStay: OnTriggerStay(other!); break;
            case LifecycleStep.TriggerExit: OnTriggerExit(other!); break;
        }
    }

    internal override void HierarchyActivated()
    {
        if (IsDestroyed) return;
        if (!_awoken)
        {
            _awoken = true;
            World.Current.Call(this, LifecycleStep.Awake);
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        }
        if (_enabled) RunEnable();
    }

    internal override void HierarchyDeactivated()
    {
        if (_enabledHooked) RunDisable();
        if (_routineCount > 0) World.Current.Routines.CancelOwnedBy(this);
    }

    private void RunEnable()
    {
        if (_enabledHooked) return;
        _enabledHooked = true;
        var world = World.Current;
        world.Hook(this);
        world.Call(this, LifecycleStep.OnEnable);
    }

    private void RunDisable()
    {
        if (!_enabledHooked) return;
        _enabledHooked = false;
        var world = World.Current;
        world.Unhook(this);
        world.Call(this, LifecycleStep.OnDisable);
    }

    /// <summary>
    /// Makes the next enabling run Start again, as a fresh copy's first enabling does: for a pooled object that was
    /// put away inactive and is placed again. Only while the behaviour is not enabled in an active object.
    /// </summary>
    protected void StartAgainWhenEnabled()
    {
        if (_enabledHooked) throw new InvalidOperationException($"{GetType().Name} is enabled: Start can only be run again from its next enabling.");
        _started = false;
    }

    // ---- wait routines ----

    /// <summary>Runs <paramref name="body"/> as a wait routine owned by this behaviour, resumed once per frame after Update.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return World.Current.Routines.Start(this, body);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (_routineCount > 0) World.Current.Routines.CancelOwnedBy(this);
    }

    /// <summary>
    /// Calls <paramref name="action"/> once after <paramref name="delay"/> seconds (real seconds when
    /// <paramref name="realTime"/>), never from inside this call; cancelled with the owner.
    /// </summary>
    public void Schedule(float delay, Action action, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        World.Current.Routines.Schedule(this, delay, action, realTime);
    }
}
