namespace HatchLab.Services.Vibration;

/// <summary>Per-key hold-off: once a key passes, it is refused until its delta of game time has gone by.</summary>
public sealed class RepeatGuard
{
    private readonly Dictionary<string, float> _until = new(StringComparer.Ordinal);

    /// <summary>True, and the key held until <paramref name="now"/> + <paramref name="delta"/>, unless it is still held.</summary>
    public bool TryPass(string key, float now, float delta)
    {
        if (_until.TryGetValue(key, out var until) && now < until) return false;
        _until[key] = now + delta;
        return true;
    }
}
