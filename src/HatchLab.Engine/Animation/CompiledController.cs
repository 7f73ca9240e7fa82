/*
 * Validates an animator controller and flattens it into arrays whose entries refer to each other
 * by index instead of by name. Callers go through For, which returns the cached result or runs the
 * private constructor. The constructor works in dependency order: parameters, then clips, then
 * each layer's states and finally its transitions, since later steps look up names gathered by
 * earlier ones. The first problem found throws, so a controller that fails is never cached. One
 * result serves every caller with the same controller, so a write to its arrays would reach them
 * all.
 */
using System.Runtime.CompilerServices;
using HatchLab.Engine.Content;

namespace HatchLab.Engine.Animation;

/// <summary>An <see cref="AnimatorController"/> checked and turned into indices, shared by every animator using it.</summary>
internal sealed class CompiledController
{
    /// <summary>
    /// Keys are compared by reference and held weakly, so an entry does not keep its controller
    /// alive. Edits made to a controller after its first compile are not picked up.
    /// </summary>
    private static readonly ConditionalWeakTable<AnimatorController, CompiledController> Cache = new();

    public readonly string[] ParameterNames;
    public readonly AnimatorParameterType[] ParameterTypes;
    public readonly float[] DefaultFloats;
    public readonly bool[] DefaultBools;
    public readonly Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
    public readonly ClipData[] Clips;
    public readonly LayerData[] Layers;
    public readonly string Name;

    /// <summary>Compiles once per controller object; problems throw a <see cref="ContentException"/> naming <paramref name="file"/> and the JSON path.</summary>
    public static CompiledController For(AnimatorController controller, string? file = null)
    {
        if (Cache.TryGetValue(controller, out var compiled)) return compiled;
        compiled = new CompiledController(controller, file ?? $"animator controller '{controller.name}'");
        Cache.AddOrUpdate(controller, compiled);
        return compiled;
    }

    private CompiledController(AnimatorController c, string file)
    {
        ContentException Error(string path, string problem) => new(file, path, problem);
        Name = c.name;

        int pc = c.parameters.Count;
        ParameterNames = new string[pc];
        ParameterTypes = new AnimatorParameterType[pc];
        DefaultFloats = new float[pc];
        DefaultBools = new bool[pc];
        for (int i = 0; i < pc; i++)
        {
            var p = c.parameters[i];
            var jp = $"$.parameters[{i}]";
            if (string.IsNullOrEmpty(p.name)) throw Error(jp + ".name", "a parameter needs a name");
            if (!ParameterIndex.TryAdd(p.name, i)) throw Error(jp + ".name", $"parameter '{p.name}' is declared twice");
            ParameterNames[i] = p.name;
            ParameterTypes[i] = p.type;
            DefaultFloats[i] = p.defaultFloat;
            // A default of true counts only for Bool parameters; a trigger that declares one still
            // starts false.
            DefaultBools[i] = p.type == AnimatorParameterType.Bool && p.defaultBool;
        }

        var clipIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        Clips = new ClipData[c.clips.Count];
        // Runs on across clips without resetting: with two events in the first clip and three in
        // the second, the indices are 0 to 1 and 2 to 4.
        int eventCount = 0;
        for (int i = 0; i < c.clips.Count; i++)
        {
            var clip = c.clips[i];
            var jp = $"$.clips[{i}]";
            if (string.IsNullOrEmpty(clip.name)) throw Error(jp + ".name", "a clip needs a name");
            if (!clipIndex.TryAdd(clip.name, i)) throw Error(jp + ".name", $"clip '{clip.name}' is declared twice");
            // The negated comparison also rejects NaN, which a plain "length <= 0" would let
            // through; the range checks below use the same form.
            if (!(clip.length > 0f)) throw Error(jp + ".length", "a clip's length must be positive");
            var events = new EventData[clip.events.Count];
            for (int e = 0; e < events.Length; e++)
            {
                var ev = clip.events[e];
                if (!(ev.time >= 0f && ev.time <= 1f)) throw Error($"{jp}.events[{e}].time", "event times are normalised, from 0 to 1");
                if (string.IsNullOrEmpty(ev.function)) throw Error($"{jp}.events[{e}].function", "an event names the method it calls");
                // The index is handed out before the sort, so it follows declaration order and
                // need not rise with time.
                events[e] = new EventData(ev, eventCount++);
            }
            // Array.Sort is not stable, so events of one clip with equal times may end up in
            // either order.
            Array.Sort(events, static (a, b) => a.Time.CompareTo(b.Time));
            Clips[i] = new ClipData(clip.name, clip.length, clip.loop, events);
        }
        EventCount = eventCount;

        if (c.layers.Count == 0) throw Error("$.layers", "a controller needs at least one layer");
        Layers = new LayerData[c.layers.Count];
        for (int l = 0; l < c.layers.Count; l++)
        {
            var layer = c.layers[l];
            var ljp = $"$.layers[{l}]";
            if (layer.states.Count == 0) throw Error(ljp + ".states", "a layer needs at least one state");
            var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            var states = new StateData[layer.states.Count];
            for (int s = 0; s < states.Length; s++)
            {
                var st = layer.states[s];
                var sjp = $"{ljp}.states[{s}]";
                if (string.IsNullOrEmpty(st.name) || st.name == AnimatorTransitionDefinition.AnyState)
                    throw Error(sjp + ".name", $"a state needs a name other than '{AnimatorTransitionDefinition.AnyState}'");
                if (!stateIndex.TryAdd(st.name, s)) throw Error(sjp + ".name", $"state '{st.name}' is declared twice in this layer");
                if (!(st.speed >= 0f)) throw Error(sjp + ".speed", "a state's speed cannot be negative");
                // Stays -1 for a state without a clip and for a blend state. When a blend is
                // present the state's own clip name is ignored and not even checked.
                int clip = -1;
                if (st.blend is null && !string.IsNullOrEmpty(st.clip))
                    clip = clipIndex.TryGetValue(st.clip, out var ci) ? ci : throw Error(sjp + ".clip", $"no clip '{st.clip}'");
                int speedParam = string.IsNullOrEmpty(st.speedParameter) ? -1 : FloatParameter(st.speedParameter, sjp + ".speedParameter");
                int blendParam = -1;
                int[] children = Array.Empty<int>();
                float[] thresholds = Array.Empty<float>();
                if (st.blend is { } blend)
                {
                    blendParam = FloatParameter(blend.parameter, sjp + ".blend.parameter");
                    if (blend.children.Count == 0) throw Error(sjp + ".blend.children", "a blend needs at least one clip");
                    // Sorts the children by rising threshold, with equal thresholds kept in
                    // declared order. Each child carries its declared position k so that an error
                    // names the right JSON element: thresholds 1, 0, 0.5 are visited as children
                    // 1, 2, 0.
                    var ordered = blend.children.Select((ch, k) => (ch, k)).OrderBy(x => x.ch.threshold).ToArray();
                    children = new int[ordered.Length];
                    thresholds = new float[ordered.Length];
                    for (int k = 0; k < ordered.Length; k++)
                    {
                        var (ch, original) = ordered[k];
                        children[k] = clipIndex.TryGetValue(ch.clip, out var ci) ? ci : throw Error($"{sjp}.blend.children[{original}].clip", $"no clip '{ch.clip}'");
                        thresholds[k] = ch.threshold;
                    }
                }
                states[s] = new StateData(st.name, clip, blendParam, children, thresholds, st.speed, speedParam);
            }

            // Without a named default, the layer starts in its first declared state.
            int defaultState = 0;
            if (!string.IsNullOrEmpty(layer.defaultState))
                defaultState = stateIndex.TryGetValue(layer.defaultState, out var ds) ? ds : throw Error(ljp + ".defaultState", $"no state '{layer.defaultState}'");

            var any = new List<TransitionData>();
            var outgoing = new List<TransitionData>[states.Length];
            for (int s = 0; s < states.Length; s++) outgoing[s] = new List<TransitionData>();
            for (int t = 0; t < layer.transitions.Count; t++)
            {
                var tr = layer.transitions[t];
                var tjp = $"{ljp}.transitions[{t}]";
                int to = stateIndex.TryGetValue(tr.to, out var ti) ? ti : throw Error(tjp + ".to", $"no state '{tr.to}'");
                // A missing exit time skips this check, but an explicit NaN fails it, which leaves
                // NaN free to mean "no exit time" in the compiled transition.
                if (tr.exitTime is { } et && !(et >= 0f)) throw Error(tjp + ".exitTime", "the exit time cannot be negative");
                if (!(tr.duration >= 0f)) throw Error(tjp + ".duration", "the fade time cannot be negative");
                var conditions = new ConditionData[tr.conditions.Count];
                for (int k = 0; k < conditions.Length; k++)
                {
                    var cd = tr.conditions[k];
                    var cjp = $"{tjp}.conditions[{k}]";
                    int p = ParameterIndex.TryGetValue(cd.parameter, out var pi) ? pi : throw Error(cjp + ".parameter", $"no parameter '{cd.parameter}'");
                    bool flag = cd.mode is ConditionMode.If or ConditionMode.IfNot;
                    // Both sides equal means a mismatch: If or IfNot on a Float parameter (true,
                    // true), or a threshold mode on a parameter that is not a Float (false,
                    // false).
                    if (flag == (ParameterTypes[p] == AnimatorParameterType.Float))
                        throw Error(cjp + ".mode", $"{cd.mode} does not apply to the {ParameterTypes[p]} parameter '{cd.parameter}'");
                    if (cd.mode == ConditionMode.IfNot && ParameterTypes[p] == AnimatorParameterType.Trigger)
                        throw Error(cjp + ".mode", "a trigger is tested with If");
                    conditions[k] = new ConditionData(p, cd.mode, cd.threshold);
                }
                var data = new TransitionData(to, conditions, tr.exitTime ?? float.NaN, tr.duration, tr.canTransitionToSelf);
                // Transitions from any state go into one list per layer, the rest into a list per
                // source state; each list keeps declaration order.
                if (tr.from == AnimatorTransitionDefinition.AnyState) any.Add(data);
                else if (stateIndex.TryGetValue(tr.from, out var fi)) outgoing[fi].Add(data);
                else throw Error(tjp + ".from", $"no state '{tr.from}' (or '{AnimatorTransitionDefinition.AnyState}')");
            }
            // Filled in last because a transition may target a state declared later, so the full
            // name table had to exist before transitions could be resolved.
            for (int s = 0; s < states.Length; s++) states[s].Transitions = outgoing[s].ToArray();
            Layers[l] = new LayerData(string.IsNullOrEmpty(layer.name) ? $"Layer{l}" : layer.name, layer.weight, defaultState, states, any.ToArray());
        }

        // Resolves a parameter name to its index and insists on the Float type. It reads the
        // tables filled by the parameter loop, so it is only usable after that loop.
        int FloatParameter(string name, string jp)
        {
            if (!ParameterIndex.TryGetValue(name, out var i)) throw Error(jp, $"no parameter '{name}'");
            if (ParameterTypes[i] != AnimatorParameterType.Float) throw Error(jp, $"parameter '{name}' is not a float");
            return i;
        }
    }

    public int EventCount { get; }
}

/// <summary>
/// Length is above zero and Events is in ascending time order, both ensured by the controller's
/// constructor.
/// </summary>
internal sealed record ClipData(string Name, float Length, bool Loop, EventData[] Events);

/// <summary>
/// Copies the values out of the source event, so later changes to that event do not show here.
/// </summary>
internal sealed class EventData(AnimationEvent source, int index)
{
    public readonly float Time = source.time;
    public readonly string Function = source.function;
    public readonly int IntValue = source.intValue;
    public readonly float FloatValue = source.floatValue;
    public readonly string StringValue = source.stringValue;

    /// <summary>Index among all events of the controller, for the animator's table of bound receivers.</summary>
    public readonly int Index = index;
}

/// <summary>
/// Clip, BlendParameter and SpeedParameter are indices into the controller's tables, with -1 for
/// none. BlendClips and Thresholds run in parallel, sorted by threshold, and both are empty for a
/// state without a blend.
/// </summary>
internal sealed class StateData(string name, int clip, int blendParameter, int[] blendClips, float[] thresholds, float speed, int speedParameter)
{
    public readonly string Name = name;
    public readonly int Clip = clip;
    public readonly int BlendParameter = blendParameter;
    public readonly int[] BlendClips = blendClips;
    public readonly float[] Thresholds = thresholds;
    public readonly float Speed = speed;
    public readonly int SpeedParameter = speedParameter;
    /// <summary>
    /// The one field set after construction; it is empty until the controller's constructor has
    /// resolved the layer's transitions.
    /// </summary>
    public TransitionData[] Transitions = Array.Empty<TransitionData>();

    public bool IsBlend => BlendParameter >= 0;
    /// <summary>
    /// A blend counts all its children, at least one; otherwise the result is 1 with a clip and 0
    /// for a state that plays nothing.
    /// </summary>
    public int ClipCount => IsBlend ? BlendClips.Length : Clip >= 0 ? 1 : 0;
}

/// <summary>
/// To indexes the states of the same layer. ExitTime is NaN when none was given, so test it with
/// float.IsNaN: every ordered comparison with NaN is false.
/// </summary>
internal sealed record TransitionData(int To, ConditionData[] Conditions, float ExitTime, float Duration, bool CanTransitionToSelf);

/// <summary>
/// Parameter indexes the controller's parameter arrays, and Mode has already been checked against
/// that parameter's type.
/// </summary>
internal readonly record struct ConditionData(int Parameter, ConditionMode Mode, float Threshold);

/// <summary>
/// DefaultState and the transition targets index States, so they have no meaning in another layer.
/// </summary>
internal sealed record LayerData(string Name, float Weight, int DefaultState, StateData[] States, TransitionData[] AnyTransitions);
