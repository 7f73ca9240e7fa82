using HatchLab.Engine;

namespace HatchLab.Services;

/// <summary>Analytics reporting of the publisher layer: here only the named event counters of the open session.</summary>
public class AnalyticsManager : Behaviour
{
    public const int LAST_CUSTOM_EVENT = 15;

    private readonly Dictionary<string, int> _events = new(StringComparer.Ordinal);

    /// <summary>Adds <paramref name="amount"/> to the counter "custom_event_" + key; keys outside 0 to 15 are ignored.</summary>
    public void AddCustomEvent(int key, int amount)
    {
        if (key < 0 || key > LAST_CUSTOM_EVENT) return;
        AddEvent("custom_event_" + key, amount);
    }

    public void AddEvent(string name, int amount)
    {
        _events.TryGetValue(name, out int count);
        _events[name] = count + amount;
    }

    /// <summary>The counter of a named event in the open session; 0 when it never fired.</summary>
    public int GetEventCount(string name) => _events.TryGetValue(name, out int count) ? count : 0;
}
