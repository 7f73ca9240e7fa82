using HatchLab.Core;

namespace HatchLab.Lab;

/// <summary>
/// An input socket of a machine. The worker plugs a carried hose tool into it; the socket then holds that tool's pump,
/// tells its machine (every change of pump raises <see cref="onPumpChanged"/>) and, when the machine is done, sends the
/// tool home.
/// </summary>
public class IncubatorConnector : QvBehaviour
{
    /// <summary>The machine this socket belongs to; its screen shows the plugged fluid.</summary>
    public Incubator? incubator;
    /// <summary>Delivery factor of the plugged pump, written at each connection.</summary>
    public float speed;

    private Pump? _pump;

    /// <summary>Raised each time <see cref="pump"/> takes a different value.</summary>
    public ConnectorEvent onPumpChanged { get; } = new();

    /// <summary>The pump whose tool is plugged here, or none.</summary>
    public Pump? pump
    {
        get => _pump;
        set
        {
            if (ReferenceEquals(_pump, value)) return;
            _pump = value;
            onPumpChanged.Invoke();
        }
    }

    public void PrepareConnection(PumpTool pumpTool)
    {
        if (pumpTool.pump is { } p) incubator?.SetIncubatorScreenColor(p);
    }

    /// <summary>Takes the tool's pump (listeners run first), learns its delivery factor, tells the machine, then the tool moves in.</summary>
    public void SetConnected(PumpTool pumpTool)
    {
        pump = pumpTool.pump;
        speed = pump?.GetFluid() ?? 0;
        incubator?.AddConnector();
        pumpTool.SetConnected(Transform);
    }

    /// <summary>The machine is done with the pump: its tool goes home and the socket is free.</summary>
    public void SetDisconnected()
    {
        pump?.ReturnPumpTool();
        pump = null;
    }
}

/// <summary>An event without arguments that machines subscribe to when they start.</summary>
public sealed class ConnectorEvent
{
    private readonly List<Action> _listeners = new(2);

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void Invoke()
    {
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }
}
