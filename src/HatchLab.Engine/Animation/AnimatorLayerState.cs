namespace HatchLab.Engine.Animation;

/// <summary>One clip's share of a layer's pose: its weight (all of a layer's add up to 1) and its play phase (0 to 1).</summary>
public readonly record struct ClipWeight(string Clip, float Weight, float Phase);

/// <summary>
/// A layer's state as the renderer reads it each frame: the state playing, how far (normalised), the state it is
/// fading out of, and every clip's weight and phase. A pose can be built from this alone: a leg swing from the
/// locomotion clips' phases, an arm swing from their weights, a jump arc from the jump state's phase.
/// </summary>
public sealed class AnimatorLayerState
{
    internal readonly LayerData Data;
    internal int State;
    internal float Time;
    internal bool Fresh = true;
    internal int Previous = -1;
    internal float PreviousTime;
    internal float TransitionElapsed;
    internal float TransitionDuration;
    internal readonly float[] CurrentWeights;
    internal readonly float[] PreviousWeights;
    private readonly List<ClipWeight> _clips;
    private readonly CompiledController _controller;

    internal AnimatorLayerState(CompiledController controller, LayerData data)
    {
        _controller = controller;
        Data = data;
        Weight = data.Weight;
        int most = 1;
        foreach (var s in data.States) most = Math.Max(most, s.ClipCount);
        CurrentWeights = new float[most];
        PreviousWeights = new float[most];
        _clips = new List<ClipWeight>(most * 2);
        State = data.DefaultState;
    }

    public string Name => Data.Name;

    /// <summary>How strongly this layer covers the ones below (the base layer is 1).</summary>
    public float Weight { get; internal set; }

    public string StateName => Data.States[State].Name;

    /// <summary>Normalised time in the current state: 0 at entry, 1 after one clip length, 2.5 halfway through a third loop.</summary>
    public float NormalizedTime => Time;

    /// <summary>Position within the clip, 0 to 1: wrapped for looping states, held at 1 for finished ones.</summary>
    public float Phase => PhaseOf(State, Time);

    public bool IsInTransition => Previous >= 0;

    public string? PreviousStateName => Previous >= 0 ? Data.States[Previous].Name : null;

    /// <summary>0 at the start of a fade to the current state, 1 when settled.</summary>
    public float TransitionProgress => Previous >= 0 && TransitionDuration > 0f ? Math.Clamp(TransitionElapsed / TransitionDuration, 0f, 1f) : 1f;

    /// <summary>Every clip contributing to the pose, the current state's first.</summary>
    public IReadOnlyList<ClipWeight> Clips => _clips;

    /// <summary>The weight of one clip in this layer's pose (0 when it plays no part).</summary>
    public float WeightOf(string clip)
    {
        float w = 0;
        for (int i = 0; i < _clips.Count; i++) if (_clips[i].Clip == clip) w += _clips[i].Weight;
        return w;
    }

    internal float PhaseOf(int state, float time)
    {
        bool loop = Loops(state);
        if (loop) return time - MathF.Floor(time);
        return Math.Clamp(time, 0f, 1f);
    }

    internal bool Loops(int state)
    {
        var s = Data.States[state];
        int clip = s.IsBlend ? s.BlendClips[0] : s.Clip;
        return clip >= 0 && _controller.Clips[clip].Loop;
    }

    internal void RefreshClips()
    {
        _clips.Clear();
        float p = TransitionProgress;
        Add(State, CurrentWeights, Time, p);
        if (Previous >= 0) Add(Previous, PreviousWeights, PreviousTime, 1f - p);
    }

    private void Add(int state, float[] weights, float time, float share)
    {
        var s = Data.States[state];
        float phase = PhaseOf(state, time);
        if (s.IsBlend)
        {
            for (int i = 0; i < s.BlendClips.Length; i++)
                if (weights[i] > 0f) _clips.Add(new ClipWeight(_controller.Clips[s.BlendClips[i]].Name, weights[i] * share, phase));
        }
        else if (s.Clip >= 0) _clips.Add(new ClipWeight(_controller.Clips[s.Clip].Name, share, phase));
    }
}
