using HatchLab.Core;

namespace HatchLab.Assembly;

/// <summary>The robot laboratory: a side room that opens once bought; the robot builder stands inside.</summary>
public class LaboratoryRobot : LaboratoryRoom
{
    protected override string CostKey => DataManager.LABORATORY_ROBOTS_COST;

    public override bool IsDataManagerUnlock() => dataManager?.IsLaboratoryRobotsUnlocked() ?? false;
    public override void SetDataManagerUnlock() => dataManager?.SetLaboratoryRobotsUnlocked();
    public override int GetDataManagerCost() => dataManager?.GetLaboratoryRobotsCost() ?? DataManager.NOTHING_PAID;
    public override void SetDataManagerCost(int value) => dataManager?.SetLaboratoryRobotsCost(value);
}
