using HatchLab.Combat;
using HatchLab.Engine;
using HatchLab.Lab;

namespace HatchLab.Core;

/// <summary>Directory of the level machines that other behaviours reach through the game.</summary>
public class MapManager : QvBehaviour
{
    public PnjAssistante pnjAssistante = null!;
    public Laboratory? laboratory;
    public Computeur? computeur;
    public UpgradePrepareFightZone? upgradePrepareFightZone;
    public FightManager? fightManager;

    /// <summary>The laboratory owns the creatures' queue; fights and creatures see it through this.</summary>
    public IFightQueue? FightQueue => laboratory.IsPresent() ? laboratory : null;
}
