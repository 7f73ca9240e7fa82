using HatchLab.Core;

namespace HatchLab.Lab;

/// <summary>
/// The machine side of a socket: what a connector tells the incubator it belongs to. The hatching itself (buy zone,
/// fetus, recipe) builds on these two calls.
/// </summary>
public class Incubator : QvBehaviour
{
    /// <summary>The screen takes the colour of the fluid about to be plugged in.</summary>
    public virtual void SetIncubatorScreenColor(Pump pump) { }

    /// <summary>A socket of this incubator has just received a pump.</summary>
    public virtual void AddConnector() { }
}
