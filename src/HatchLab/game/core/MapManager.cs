using HatchLab.Assembly;
using HatchLab.Combat;
using HatchLab.Lab;

namespace HatchLab.Core;

/// <summary>Directory of the level machines that other behaviours reach through the game.</summary>
public class MapManager : QvBehaviour
{
    public PnjAssistante pnjAssistante = null!;
    public Laboratory? laboratory;
    public Computeur? computeur;
    public UpgradePrepareFightZone? upgradePrepareFightZone;
    public RobotBuilder? robotBuilder;
    public LaboratoryTitan? laboratoryTitan;
}
