namespace HatchLab.Engine.Animation;

/// <summary>
/// An animator's parameter values by index: the controller's declared ones first, at their defaults, then any that
/// game code set without the controller declaring them.
/// </summary>
internal sealed class AnimatorParameters
{
    private CompiledController? _compiled;
    private Dictionary<string, int>? _extra;
    private AnimatorParameterType[] _types = new AnimatorParameterType[4];

    private float[] _floats = new float[4];
    private float[] _velocities = new float[4];
    private bool[] _flags = new bool[4];

    // Arrays rather than accessors: the animator reads them for every condition and blend each frame.
    public float[] Floats => _floats;
    public float[] Velocities => _velocities;
    public bool[] Flags => _flags;
    public int Count { get; private set; }

    public AnimatorParameterType TypeOf(int index) => _types[index];

    /// <summary>Back to <paramref name="compiled"/>'s declared parameters and defaults (none without a controller).</summary>
    public void Reset(CompiledController? compiled)
    {
        _compiled = compiled;
        _extra = null;
        int n = compiled?.ParameterNames.Length ?? 0;
        Grow(n);
        for (int i = 0; i < n; i++)
        {
            _types[i] = compiled!.ParameterTypes[i];
            Floats[i] = compiled.DefaultFloats[i];
            Flags[i] = compiled.DefaultBools[i];
            Velocities[i] = 0f;
        }
        Count = n;
    }

    public bool TryFind(string name, out int index)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_compiled is not null && _compiled.ParameterIndex.TryGetValue(name, out index)) return true;
        if (_extra is not null && _extra.TryGetValue(name, out index)) return true;
        index = -1;
        return false;
    }

    /// <summary>Adds a parameter the controller does not declare, at zero.</summary>
    public int AddUndeclared(string name, AnimatorParameterType type)
    {
        _extra ??= new Dictionary<string, int>(StringComparer.Ordinal);
        int i = Count++;
        if (i >= _types.Length) Grow(_types.Length * 2);
        _types[i] = type;
        Floats[i] = 0f;
        Flags[i] = false;
        Velocities[i] = 0f;
        _extra[name] = i;
        return i;
    }

    /// <summary>Drops every trigger still set; they last one evaluation at most.</summary>
    public void ClearTriggers()
    {
        for (int i = 0; i < Count; i++)
            if (_types[i] == AnimatorParameterType.Trigger) Flags[i] = false;
    }

    private void Grow(int size)
    {
        if (_types.Length >= size) return;
        Array.Resize(ref _types, size);
        Array.Resize(ref _floats, size);
        Array.Resize(ref _velocities, size);
        Array.Resize(ref _flags, size);
    }
}
