using HatchLab.Core;

namespace HatchLab.Players;

/// <summary>The worker's joystick movement.</summary>
public class CharacterControl : QvBehaviour
{
    /// <summary>Stops the joystick movement at once.</summary>
    public void Release() { }
}
