namespace HatchLab.Engine.Animation;

public enum AnimatorParameterType { Float, Bool, Trigger }

/// <summary>How a transition condition reads its parameter. If/IfNot read bools and triggers; the rest read floats.</summary>
public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>
/// An animator's behaviour as data: its parameters, its clips and one or more layers of states. A state plays one
/// clip or a 1D blend of clips along a float parameter; transitions move between states on conditions. Layers after
/// the first are overlays (such as the attacks) that the renderer mixes over the base by their weight.
/// </summary>
public sealed class AnimatorController
{
    public string name = "";
    public List<AnimatorParameterDefinition> parameters = new();
    public List<AnimationClip> clips = new();
    public List<AnimatorLayerDefinition> layers = new();
}

public sealed class AnimatorParameterDefinition
{
    public string name = "";
    public AnimatorParameterType type;
    public float defaultFloat;
    public bool defaultBool;
}

public sealed class AnimatorLayerDefinition
{
    public string name = "Base";
    public float weight = 1f;

    /// <summary>The state entered first; the first listed state when empty.</summary>
    public string defaultState = "";

    public List<AnimatorStateDefinition> states = new();
    public List<AnimatorTransitionDefinition> transitions = new();
}

/// <summary>A state plays <see cref="clip"/>, or <see cref="blend"/> when that is set, or nothing (an empty overlay state).</summary>
public sealed class AnimatorStateDefinition
{
    public string name = "";
    public string clip = "";
    public BlendTreeDefinition? blend;
    public float speed = 1f;

    /// <summary>A float parameter multiplying the state's speed, if set.</summary>
    public string speedParameter = "";
}

/// <summary>Clips placed along a float parameter; the two around the parameter's value share the weight.</summary>
public sealed class BlendTreeDefinition
{
    public string parameter = "";
    public List<BlendChildDefinition> children = new();
}

public sealed class BlendChildDefinition
{
    public string clip = "";
    public float threshold;
}

/// <summary>
/// A move from <see cref="from"/> (a state name, or "Any") to <see cref="to"/> when all conditions hold and, if
/// <see cref="exitTime"/> is set, the state has played that far (normalised). The old state fades out over
/// <see cref="duration"/> seconds.
/// </summary>
public sealed class AnimatorTransitionDefinition
{
    public const string AnyState = "Any";

    public string from = "";
    public string to = "";
    public List<AnimatorConditionDefinition> conditions = new();
    public float? exitTime;
    public float duration = 0.1f;

    /// <summary>For "Any" transitions: whether the transition may restart the state it leads to.</summary>
    public bool canTransitionToSelf;
}

public sealed class AnimatorConditionDefinition
{
    public string parameter = "";
    public ConditionMode mode;
    public float threshold;
}
