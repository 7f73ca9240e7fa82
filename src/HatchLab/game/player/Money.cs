using HatchLab.Core;

namespace HatchLab.Players;

/// <summary>A money pick-up lying in the world.</summary>
public class Money : QvBehaviour
{
    /// <summary>Hops away from where it appears.</summary>
    public bool isJump;
    /// <summary>Slides to the worker.</summary>
    public bool isGoToPlayer;
}
