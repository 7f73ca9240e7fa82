namespace HatchLab.Engine.Animation;

/// <summary>
/// A clip as the game sees it: a name, a length, whether it loops, and events at normalised times (0 = start,
/// 1 = end) that call a method by name on the animated object's behaviours, such as "StepSound" or "PunchDamage".
/// The motion itself is posed procedurally by the renderer from the animator's readable state.
/// </summary>
public sealed class AnimationClip
{
    public string name = "";
    public float length = 1f;
    public bool loop = true;
    public List<AnimationEvent> events = new();
}

/// <summary>
/// A call made when a clip's play head passes <see cref="time"/>: <see cref="function"/> with no argument, or with
/// <see cref="intValue"/>, <see cref="floatValue"/> or <see cref="stringValue"/> when the method takes one of those.
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string function = "";
    public int intValue;
    public float floatValue;
    public string stringValue = "";
}
