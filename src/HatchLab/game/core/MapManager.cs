using HatchLab.Combat;
using HatchLab.Engine;
using HatchLab.Lab;

namespace HatchLab.Core;

/// <summary>Directory of the level machines that other behaviours reach through the game.</summary>
public class MapManager : QvBehaviour
{
    public PnjAssistante pnjAssistante = null!;
    public FightManager? fightManager;
    /// <summary>The queue of creatures waiting for the next fight.</summary>
    public FightQueue? fightQueue;

    /// <summary>Whatever owns the creatures' queue, as the fight and the creatures see it.</summary>
    public IFightQueue? FightQueue => fightQueue.IsPresent() ? fightQueue : null;
}
