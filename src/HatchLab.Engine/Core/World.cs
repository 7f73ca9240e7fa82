using HatchLab.Engine.Diagnostics;

namespace HatchLab.Engine;

/// <summary>
/// The running scene and its main loop. One world is current per process; <see cref="Step"/> advances one frame:
/// pending starts, physics steps (behaviours then systems), Update, systems, wait routines, LateUpdate, systems,
/// then end-of-frame destruction and scene loads.
/// </summary>
public sealed class World
{
    private static World? _current;

    public static World Current => _current ?? throw new InvalidOperationException("No world is running. Create one with World.Create().");
    public static bool HasCurrent => _current is not null;

    public Clock Clock { get; } = new();
    internal RoutineScheduler Routines { get; }

    private readonly List<GameObject> _roots = new(64);
    private readonly BehaviourCallLists _calls = new();
    private readonly WorldSystems _systems = new();
    private readonly List<EngineObject> _destroyQueue = new(32);
    private readonly List<(EngineObject Target, double At)> _timedDestroys = new(16);
    private GameObject? _pendingScene;

    public bool InFrame { get; private set; }
    public bool IsQuitting { get; private set; }
    public bool IsPaused { get; private set; }
    private bool _memoryReleaseAsked;

    /// <summary>
    /// Asks the front end to collect the garbage and hand the freed memory back to the system once this frame is shown:
    /// for a moment whose hitch of a few milliseconds goes unseen, just after much became garbage (a level's end, its
    /// map replaced). Without it the collector may go minutes without running, and every new object takes new memory.
    /// </summary>
    public void RequestMemoryRelease() => _memoryReleaseAsked = true;

    /// <summary>Whether a release was asked for since the last call; the front end that releases calls it once a frame.</summary>
    public bool TakeMemoryReleaseRequest()
    {
        bool asked = _memoryReleaseAsked;
        _memoryReleaseAsked = false;
        return asked;
    }

    /// <summary>Root objects of the scene, in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>
    /// Every component of type <typeparamref name="T"/> in the scene, root by root, each tree depth first, into
    /// <paramref name="results"/> (cleared first, then reused: no allocation once it is large enough).
    /// </summary>
    public void GetComponentsInScene<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        for (int i = 0; i < _roots.Count; i++) _roots[i].CollectInChildren(results, includeInactive);
    }

    /// <summary>Raised after a scene has been loaded and woken.</summary>
    public event Action<GameObject>? SceneLoaded;

    private World()
    {
        Routines = new RoutineScheduler(Clock);
    }

    /// <summary>Replaces the current world with a new, empty one.</summary>
    public static World Create()
    {
        _current?.Teardown();
        var world = new World();
        _current = world;
        return world;
    }

    // ---- systems ----

    internal T AddSystem<T>(T system) where T : class, IWorldSystem => _systems.Add(system);

    /// <summary>The world's engine system of type <typeparamref name="T"/> (physics, UI, input...), if it has one yet.</summary>
    public T? GetSystem<T>() where T : class => _systems.Get<T>();

    /// <summary>The world's engine system of type <typeparamref name="T"/>, made on first use.</summary>
    public T GetOrAddSystem<T>() where T : class, new()
    {
        if (GetSystem<T>() is { } system) return system;
        var made = new T();
        if (made is not IWorldSystem stepped) throw new ArgumentException($"{typeof(T).Name} is not an engine system.");
        _systems.Add(stepped);
        return made;
    }

    /// <summary>
    /// Readies <paramref name="count"/> delayed calls (<see cref="Behaviour.Schedule"/>) ahead of a busy scene, so
    /// that many more can be scheduled without allocating. Call it while the scene is set up, not every frame.
    /// </summary>
    public void PrewarmDelayedCalls(int count) => Routines.Prewarm(count);

    // ---- the frame ----

    /// <summary>Advances one frame by <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (InFrame) throw new InvalidOperationException("World.Step called from inside a frame.");
        if (realDeltaSeconds < 0 || float.IsNaN(realDeltaSeconds)) throw new ArgumentOutOfRangeException(nameof(realDeltaSeconds));
        InFrame = true;
        try
        {
            var c = Clock;
            c.FrameCount++;
            c.UnscaledDeltaTime = realDeltaSeconds;
            c.RealTime += realDeltaSeconds;
            float followed = MathF.Min(realDeltaSeconds, c.MaximumDeltaTime);
            c.DeltaTime = c.IsHeld ? 0f : followed * c.TimeScale;
            c.GameTime += c.DeltaTime;

            RunPendingStarts();
            RunFixedSteps();
            RunPendingStarts();

            RunList(_calls.Updaters, LifecycleStep.Update);
            _systems.Run(SystemPhase.Update, c.DeltaTime);
            Routines.Tick();

            RunList(_calls.LateUpdaters, LifecycleStep.LateUpdate);
            _systems.Run(SystemPhase.LateUpdate, c.DeltaTime);

            EndOfFrame();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunFixedSteps()
    {
        var c = Clock;
        c.FixedAccumulator += c.DeltaTime;
        int steps = 0;
        // A tiny tolerance keeps float deltas such as 0.02 from missing a step by rounding.
        while (c.FixedAccumulator >= c.FixedDeltaTime - 1e-7)
        {
            if (steps == c.MaxFixedStepsPerFrame)
            {
                c.FixedAccumulator = 0;
                break;
            }
            float dt = c.FixedDeltaTime;
            c.FixedAccumulator -= dt;
            c.FixedTime += dt;
            c.InFixedStep = true;
            try
            {
                RunList(_calls.FixedUpdaters, LifecycleStep.FixedUpdate);
                _systems.Run(SystemPhase.FixedStep, dt);
            }
            finally
            {
                c.InFixedStep = false;
            }
            steps++;
        }
        if (c.FixedAccumulator < 0) c.FixedAccumulator = 0;
    }

    private void RunPendingStarts()
    {
        var pending = _calls.PendingStart;
        for (int i = 0; i < pending.Count; i++)
        {
            var b = pending[i];
            b._startQueued = false;
            if (b._started || !b.IsActiveAndEnabled) continue;
            b._started = true;
            Call(b, LifecycleStep.Start);
        }
        pending.Clear();
    }

    private void RunList(CallList calls, LifecycleStep step)
    {
        for (int p = 0; p < calls.PlaceCount; p++)
        {
            var list = calls.Place(p);
            // Behaviours added during the pass are visited too, but only once they have started.
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b is null || !b._started) continue;
                Call(b, step);
            }
        }
    }

    internal void Call(Behaviour b, LifecycleStep step, Collider? other = null)
    {
        try
        {
            b.RunHook(step, other);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{step} of {b.GetType().Name} on '{(b.IsAttached ? b.GameObject.Path : "?")}'");
        }
    }

    /// <summary>Reports a trigger contact to every enabled behaviour of <paramref name="target"/>'s object.</summary>
    internal void SendTrigger(GameObject target, Collider other, TriggerPhase phase)
    {
        var step = phase switch { TriggerPhase.Enter => LifecycleStep.TriggerEnter, TriggerPhase.Stay => LifecycleStep.TriggerStay, _ => LifecycleStep.TriggerExit };
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b._enabledHooked && !b.IsDestroyed) Call(b, step, other);
        }
    }

    // ---- registration of behaviours ----

    internal void Hook(Behaviour b)
    {
        if (b._updatePlace < 0) b._updatePlace = UpdateOrder.PlaceOf(b.GetType());
        _calls.Add(b);
    }
    internal void Unhook(Behaviour b) => _calls.Remove(b);

    internal void RegisterRoot(GameObject go) => _roots.Add(go);
    internal void UnregisterRoot(GameObject go) => _roots.Remove(go);

    // ---- creation and destruction ----

    internal T Instantiate<T>(T original, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, Transform? parent, bool worldPose) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot copy '{original.Name}': it has been destroyed.", nameof(original));
        return Cloner.Instantiate(original, position, rotation, parent, worldPose);
    }

    internal void Destroy(EngineObject obj, float delay)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0)
        {
            _timedDestroys.Add((obj, Clock.GameTime + delay));
            return;
        }
        if (obj is GameObject go)
        {
            if (go.DestroyQueued) return;
            go.DestroyQueued = true;
        }
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys at once, running OnDisable and OnDestroy now. Meant for engine code and tests.</summary>
    public void DestroyImmediate(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj is GameObject go) DestroyGameObject(go);
        else if (obj is Transform t) DestroyGameObject(t.GameObject);
        else if (obj is Component c) DestroyComponent(c);
    }

    private void EndOfFrame()
    {
        var now = Clock.GameTime;
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = _timedDestroys[i];
            if (target.IsDestroyed) { _timedDestroys.RemoveAt(i); continue; }
            if (at <= now)
            {
                _timedDestroys.RemoveAt(i);
                Destroy(target, 0);
            }
        }
        // OnDestroy hooks may destroy more objects; keep going until the queue is empty.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();

        if (_pendingScene is { } scene)
        {
            _pendingScene = null;
            LoadSceneNow(scene);
        }
        _calls.Compact();
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        MarkDying(go);
        go.RefreshActivation(); // runs OnDisable down the tree while everything is still present
        DestroyTree(go);
        var parent = go.Transform.Parent;
        if (parent is null) UnregisterRoot(go);
        else go.Transform.DetachFromParentInternal();
    }

    private static void MarkDying(GameObject go)
    {
        go.Dying = true;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkDying(t.GetChild(i).GameObject);
    }

    private void DestroyTree(GameObject go)
    {
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) DestroyTree(t.GetChild(i).GameObject);
        var comps = go._components;
        for (int i = comps.Count - 1; i >= 0; i--) FinishComponent(comps[i]);
        go.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b && b._enabledHooked) b.HierarchyDeactivated();
        else c.HierarchyDeactivated();
        FinishComponent(c);
        c.GameObject.DetachComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b._routineCount > 0) Routines.CancelOwnedBy(b);
            if (b._awoken) Call(b, LifecycleStep.OnDestroy);
            _calls.RemoveListener(b);
            _calls.Remove(b);
        }
        try { c.EngineDestroyed(); }
        catch (Exception e) { Log.Exception(e, $"Destroying {c.GetType().Name}"); }
        c.IsDestroyed = true;
    }

    // ---- scenes ----

    /// <summary>Replaces every root that does not survive scene loads with a copy of <paramref name="sceneTemplate"/>'s children.</summary>
    public void LoadScene(GameObject sceneTemplate)
    {
        if (!sceneTemplate.IsTemplate) throw new ArgumentException("A scene is loaded from a template.", nameof(sceneTemplate));
        if (InFrame) _pendingScene = sceneTemplate;
        else LoadSceneNow(sceneTemplate);
    }

    private void LoadSceneNow(GameObject sceneTemplate)
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count) continue;
            var root = _roots[i];
            if (!root.SurvivesSceneLoad) DestroyGameObject(root);
        }
        _timedDestroys.RemoveAll(static d => d.Target.IsDestroyed);
        Cloner.InstantiateScene(sceneTemplate);
        SceneLoaded?.Invoke(sceneTemplate);
    }

    // ---- application hooks ----

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        var listeners = _calls.Listeners;
        for (int i = 0; i < listeners.Count; i++)
        {
            var b = listeners[i];
            if (b is null || !b.Hooks.Pause || !b.IsActiveAndEnabled) continue;
            Call(b, paused ? LifecycleStep.Pause : LifecycleStep.Unpause);
        }
    }

    /// <summary>Raises the quit hooks, then destroys every object.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        var listeners = _calls.Listeners;
        for (int i = 0; i < listeners.Count; i++)
        {
            var b = listeners[i];
            if (b is null || !b.Hooks.Quit) continue;
            Call(b, LifecycleStep.Quit);
        }
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count) DestroyGameObject(_roots[i]);
        Teardown();
    }

    private void Teardown()
    {
        Routines.Clear();
        _systems.ShutdownAll();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
