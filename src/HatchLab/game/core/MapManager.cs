using HatchLab.Assembly;
using HatchLab.Combat;
using HatchLab.Engine;
using HatchLab.Lab;
using HatchLab.UI;

namespace HatchLab.Core;

/// <summary>Directory of the level machines that other behaviours reach through the game.</summary>
public class MapManager : QvBehaviour
{
    public PnjAssistante pnjAssistante = null!;
    public Laboratory? laboratory;
    public Computeur? computeur;
    /// <summary>Level 1's guided tour; empty once it has removed itself.</summary>
    public TutoTools? tutoTools;
    public UpgradePrepareFightZone? upgradePrepareFightZone;
    public FightManager? fightManager;

    /// <summary>The laboratory owns the creatures' queue; fights and creatures see it through this.</summary>
    public IFightQueue? FightQueue => laboratory.IsPresent() ? laboratory : null;
    public RobotBuilder? robotBuilder;
    public LaboratoryTitan? laboratoryTitan;
}
