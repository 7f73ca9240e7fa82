using HatchLab.Core;

namespace HatchLab.Assembly;

/// <summary>The robot laboratory: a side room that opens once bought; the robot builder stands inside.</summary>
public class LaboratoryRobot : LaboratoryRoom
{
    protected override MachineSaveEntry SaveEntry => MachineSaveEntry.LaboratoryRobots;
}
