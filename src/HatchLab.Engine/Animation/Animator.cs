using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: holds its float, bool and trigger parameters, moves each layer through
/// its states, fires clip events on the object's behaviours and exposes the pose state per layer for the renderer.
/// Evaluated once per frame after Update (by the <see cref="AnimatorSystem"/>), in game time times <see cref="Speed"/>.
/// <para>
/// A trigger stays set until a transition that tests it is taken, or until the end of the next evaluation, whichever
/// comes first: a trigger no transition wants this frame is dropped, not kept for later. Setting a parameter the
/// controller does not declare creates it (with a warning once, when a controller is assigned).
/// </para>
/// <para>
/// Clip events fire exactly once per pass of the play head over their time, in order, also when one frame covers
/// several loops. In a blend, only the clip with the largest weight fires its events, so footsteps do not double up
/// between walk and run. A state being faded out fires none. An event calls every behaviour of this object that has
/// the method; when none has it, the nearest parent object with one.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The state machine, inline data or a loaded controller asset.</summary>
    public AnimatorController? controller;

    [SerializeField] private float speed = 1f;

    private CompiledController? _compiled;
    private AnimatorController? _boundTo;
    private bool _bound;
    private AnimatorLayerState[] _layers = Array.Empty<AnimatorLayerState>();

    private readonly AnimatorParameters _parameters = new();

    private Action?[] _eventCalls = Array.Empty<Action?>();
    private bool[] _eventBound = Array.Empty<bool>();
    private int _generation;
    private HashSet<string>? _unreceived;

    internal int _systemSlot = -1;

    /// <summary>Playback speed multiplier of every state; 0 freezes the pose.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed cannot be negative.");
            speed = value;
        }
    }

    /// <summary>Replaces the controller: parameters and states start over from the new one's defaults.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Bind();
        }
    }

    protected internal override void OnCloned(Component source)
    {
        // Copies share their template's controller (and its compiled form) instead of a private copy.
        controller = ((Animator)source).controller;
    }

    protected override void Awake()
    {
        EnsureBound();
        BindFoundReceivers();
    }

    protected override void OnEnable() => World.Current.GetOrAddSystem<AnimatorSystem>().Add(this);

    protected override void OnDisable() => World.Current.GetSystem<AnimatorSystem>()?.Remove(this);

    // ---- parameters ----

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, AnimatorParameterType.Float);
        _parameters.Floats[i] = value;
        _parameters.Velocities[i] = 0f;
    }

    /// <summary>Moves the float toward <paramref name="value"/>, taking about <paramref name="dampTime"/> seconds to get there.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Parameter(name, AnimatorParameterType.Float);
        var floats = _parameters.Floats;
        var velocities = _parameters.Velocities;
        if (dampTime <= 0f)
        {
            floats[i] = value;
            velocities[i] = 0f;
            return;
        }
        floats[i] = Mathx.SmoothDamp(floats[i], value, ref velocities[i], dampTime, deltaTime);
    }

    public float GetFloat(string name) => TryFind(name, out int i) ? _parameters.Floats[i] : 0f;

    public void SetBool(string name, bool value)
    {
        // The index first: adding an undeclared parameter may replace the flag array.
        int i = Parameter(name, AnimatorParameterType.Bool);
        _parameters.Flags[i] = value;
    }

    public bool GetBool(string name) => IsSet(name, AnimatorParameterType.Bool);

    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        _parameters.Flags[i] = true;
    }

    public void ResetTrigger(string name)
    {
        if (TryFind(name, out int i) && _parameters.TypeOf(i) == AnimatorParameterType.Trigger) _parameters.Flags[i] = false;
    }

    /// <summary>True while the trigger waits to be consumed.</summary>
    public bool IsTriggerSet(string name) => IsSet(name, AnimatorParameterType.Trigger);

    private bool IsSet(string name, AnimatorParameterType type) =>
        TryFind(name, out int i) && _parameters.TypeOf(i) == type && _parameters.Flags[i];

    // ---- pose ----

    public int LayerCount
    {
        get
        {
            EnsureBound();
            return _layers.Length;
        }
    }

    public AnimatorLayerState GetLayer(int index)
    {
        EnsureBound();
        return _layers[index];
    }

    public AnimatorLayerState? GetLayer(string name)
    {
        EnsureBound();
        foreach (var l in _layers) if (l.Name == name) return l;
        return null;
    }

    public void SetLayerWeight(int index, float weight)
    {
        EnsureBound();
        _layers[index].Weight = Mathx.Clamp01(weight);
    }

    /// <summary>The base layer's current state, or "" without a controller.</summary>
    public string CurrentStateName => LayerCount > 0 ? _layers[0].StateName : "";

    public bool IsInState(string state, int layer = 0) => LayerCount > layer && _layers[layer].StateName == state;

    /// <summary>Jumps straight into a state (no fade), at a normalised time.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        EnsureBound();
        if (layer < 0 || layer >= _layers.Length) throw new ArgumentOutOfRangeException(nameof(layer));
        var l = _layers[layer];
        int s = Array.FindIndex(l.Data.States, x => x.Name == state);
        if (s < 0) throw new ArgumentException($"Layer '{l.Name}' has no state '{state}'.", nameof(state));
        Enter(l, s, 0f);
        l.Time = normalizedTime;
        ComputeWeights(l.Data.States[s], l.CurrentWeights);
        l.RefreshClips();
        _generation++;
    }

    // ---- evaluation ----

    internal void Evaluate(float deltaTime)
    {
        EnsureBound();
        float dt = deltaTime * speed;
        int generation = _generation;
        for (int l = 0; l < _layers.Length; l++)
        {
            var layer = _layers[l];
            TryTransition(layer);
            Advance(layer, dt);
            if (_generation != generation || !IsActiveAndEnabled) break;
            layer.RefreshClips();
        }
        _parameters.ClearTriggers();
    }

    private void TryTransition(AnimatorLayerState layer)
    {
        var state = layer.Data.States[layer.State];
        foreach (var t in layer.Data.AnyTransitions)
        {
            if (t.To == layer.State && !t.CanTransitionToSelf) continue;
            if (Take(layer, t)) return;
        }
        foreach (var t in state.Transitions)
            if (Take(layer, t)) return;
    }

    // Frame times add up to a hair under round numbers; that hair does not cost a frame at the exit time.
    private const float ExitTolerance = 1e-4f;

    private bool Take(AnimatorLayerState layer, TransitionData t)
    {
        if (!float.IsNaN(t.ExitTime) && layer.Time < t.ExitTime - ExitTolerance) return false;
        foreach (var c in t.Conditions)
            if (!Holds(c)) return false;
        foreach (var c in t.Conditions)
            if (_parameters.TypeOf(c.Parameter) == AnimatorParameterType.Trigger) _parameters.Flags[c.Parameter] = false;
        Enter(layer, t.To, t.Duration);
        return true;
    }

    private bool Holds(ConditionData c)
    {
        float v = _parameters.Floats[c.Parameter];
        return c.Mode switch
        {
            ConditionMode.If => _parameters.Flags[c.Parameter],
            ConditionMode.IfNot => !_parameters.Flags[c.Parameter],
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-4f,
            _ => MathF.Abs(v - c.Threshold) >= 1e-4f,
        };
    }

    private static void Enter(AnimatorLayerState layer, int state, float fade)
    {
        if (fade > 0f)
        {
            layer.Previous = layer.State;
            layer.PreviousTime = layer.Time;
            Array.Copy(layer.CurrentWeights, layer.PreviousWeights, layer.CurrentWeights.Length);
            layer.TransitionElapsed = 0f;
            layer.TransitionDuration = fade;
        }
        else layer.Previous = -1;
        layer.State = state;
        layer.Time = 0f;
        layer.Fresh = true;
    }

    private void Advance(AnimatorLayerState layer, float dt)
    {
        var state = layer.Data.States[layer.State];
        ComputeWeights(state, layer.CurrentWeights);
        float old = layer.Time;
        layer.Time += dt * StateSpeed(state) / EffectiveLength(state, layer.CurrentWeights);
        bool fresh = layer.Fresh;
        layer.Fresh = false;

        if (layer.Previous >= 0)
        {
            var prev = layer.Data.States[layer.Previous];
            layer.PreviousTime += dt * StateSpeed(prev) / EffectiveLength(prev, layer.PreviousWeights);
            layer.TransitionElapsed += dt;
            if (layer.TransitionElapsed >= layer.TransitionDuration) layer.Previous = -1;
        }

        int clip = DominantClip(state, layer.CurrentWeights);
        if (clip >= 0) FireEvents(_compiled!.Clips[clip], old, layer.Time, fresh);
    }

    private float StateSpeed(StateData s) => s.Speed * (s.SpeedParameter >= 0 ? _parameters.Floats[s.SpeedParameter] : 1f);

    private float EffectiveLength(StateData s, float[] weights)
    {
        var clips = _compiled!.Clips;
        if (!s.IsBlend) return s.Clip >= 0 ? clips[s.Clip].Length : 1f;
        float length = 0f;
        for (int i = 0; i < s.BlendClips.Length; i++) length += weights[i] * clips[s.BlendClips[i]].Length;
        return length > 0f ? length : 1f;
    }

    private void ComputeWeights(StateData s, float[] weights)
    {
        if (!s.IsBlend)
        {
            weights[0] = 1f;
            return;
        }
        var th = s.Thresholds;
        int n = th.Length;
        for (int i = 0; i < n; i++) weights[i] = 0f;
        float v = _parameters.Floats[s.BlendParameter];
        if (float.IsNaN(v) || v <= th[0]) { weights[0] = 1f; return; }
        if (v >= th[n - 1]) { weights[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            if (v >= th[i + 1]) continue;
            float span = th[i + 1] - th[i];
            float w = span > 0f ? (v - th[i]) / span : 1f;
            weights[i] = 1f - w;
            weights[i + 1] = w;
            return;
        }
    }

    private static int DominantClip(StateData s, float[] weights)
    {
        if (!s.IsBlend) return s.Clip;
        int best = 0;
        for (int i = 1; i < s.BlendClips.Length; i++) if (weights[i] > weights[best]) best = i;
        return s.BlendClips[best];
    }

    // Cap on loops replayed in one frame, against a tiny clip length meeting a long frame.
    private const int MaxLoopsPerFrame = 64;

    private void FireEvents(ClipData clip, float from, float to, bool fresh)
    {
        var events = clip.Events;
        if (events.Length == 0 || !(to > from || (fresh && to >= from))) return;
        int generation = _generation;
        int firstLoop = clip.Loop ? (int)MathF.Floor(from) : 0;
        int lastLoop = clip.Loop ? (int)MathF.Floor(to) : 0;
        lastLoop = Math.Min(lastLoop, firstLoop + MaxLoopsPerFrame);
        for (int k = firstLoop; k <= lastLoop; k++)
        {
            for (int e = 0; e < events.Length; e++)
            {
                float at = k + events[e].Time;
                bool after = fresh && k == firstLoop ? at >= from : at > from;
                if (!after || at > to) continue;
                Fire(events[e]);
                if (_generation != generation || !IsActiveAndEnabled) return;
            }
        }
    }

    private void Fire(EventData ev)
    {
        if (!_eventBound[ev.Index])
        {
            _eventBound[ev.Index] = true;
            _eventCalls[ev.Index] = BindEvent(ev);
        }
        var call = _eventCalls[ev.Index];
        if (call is null) return;
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Animation event '{ev.Function}' on '{GameObject.Path}'");
        }
    }

    /// <summary>
    /// Binds every event whose receivers are already there, as the object wakes: a copy made before a fight then
    /// finds nothing to bind at its first hit. An event with no receiver yet is looked for again when it first fires
    /// (a receiver may be added after the animator wakes).
    /// </summary>
    private void BindFoundReceivers()
    {
        if (_compiled is null) return;
        foreach (var clip in _compiled.Clips)
            foreach (var ev in clip.Events)
            {
                if (_eventBound[ev.Index] || FindReceivers(ev) is not { } calls) continue;
                _eventBound[ev.Index] = true;
                _eventCalls[ev.Index] = calls;
            }
    }

    [ThreadStatic] private static List<Behaviour>? _behavioursSeen;

    private Action? FindReceivers(EventData ev)
    {
        var seen = _behavioursSeen ??= new List<Behaviour>(16);
        for (var t = Transform; t is not null; t = t.Parent)
        {
            Action? calls = null;
            seen.Clear();
            t.GameObject.GetComponents(seen);
            foreach (var b in seen)
            {
                var m = AnimationEventReceivers.Find(b.GetType(), ev.Function);
                if (m is not null) calls += AnimationEventReceivers.Bind(b, m, ev);
            }
            seen.Clear();
            if (calls is not null) return calls;
        }
        return null;
    }

    private Action? BindEvent(EventData ev)
    {
        if (FindReceivers(ev) is { } calls) return calls;
        _unreceived ??= new HashSet<string>(StringComparer.Ordinal);
        if (_unreceived.Add(ev.Function))
            Log.Warning($"Animation event '{ev.Function}' has no receiver on '{GameObject.Path}' or its parents.");
        return null;
    }

    // ---- binding ----

    private void EnsureBound()
    {
        if (!_bound || _boundTo != controller) Bind();
    }

    private void Bind()
    {
        _bound = true;
        _boundTo = controller;
        _compiled = null;
        _layers = Array.Empty<AnimatorLayerState>();
        _generation++;
        if (controller is not null)
        {
            try
            {
                _compiled = CompiledController.For(controller);
            }
            catch (ContentException e)
            {
                Log.Error($"Animator on '{(IsAttached ? GameObject.Path : "?")}' ignores its controller: {e.Message}");
            }
        }
        var c = _compiled;
        _parameters.Reset(c);
        if (c is null) return;
        _layers = new AnimatorLayerState[c.Layers.Length];
        for (int l = 0; l < _layers.Length; l++)
        {
            var layer = new AnimatorLayerState(c, c.Layers[l]);
            ComputeWeights(layer.Data.States[layer.State], layer.CurrentWeights);
            layer.RefreshClips();
            _layers[l] = layer;
        }
        _eventCalls = new Action?[c.EventCount];
        _eventBound = new bool[c.EventCount];
    }

    private bool TryFind(string name, out int index)
    {
        EnsureBound();
        return _parameters.TryFind(name, out index);
    }

    private int Parameter(string name, AnimatorParameterType type)
    {
        if (TryFind(name, out int i))
        {
            var declared = _parameters.TypeOf(i);
            if (declared != type)
                throw new InvalidOperationException($"Animator parameter '{name}' is a {declared}, not a {type}.");
            return i;
        }
        if (_compiled is not null)
            Log.Warning($"Animator on '{GameObject.Path}': parameter '{name}' is not declared by controller '{_compiled.Name}'.");
        return _parameters.AddUndeclared(name, type);
    }
}
