using HatchLab.Combat;
using HatchLab.Core;

namespace HatchLab.Assembly;

/// <summary>
/// What building a robot fighter writes into its template: the display robot's five parts and the stats they add
/// up to, with the faculty those stats amount to. Two robots of one make are copies of the same template state.
/// </summary>
public readonly record struct RobotMake(int Legs, int Body, int Face, int Head, int Arms, int Force, int Speed, int Life)
{
    public FacultyType Faculty => RobotBuilder.FacultyOf(Force, Speed, Life);

    /// <summary>The make of the robot <paramref name="display"/> shows.</summary>
    public static RobotMake Of(Robot display) => new(display.currentLegsID, display.currentBodyID, display.currentFaceID,
        display.currentHeadID, display.currentArmsID, display.GetForce(), display.GetSpeed(), display.GetLife());

    /// <summary>The make a robot fighter (or its template) carries.</summary>
    public static RobotMake Of(Creature fighter)
    {
        var parts = fighter.GetComponent<Robot>();
        return new(parts?.currentLegsID ?? 0, parts?.currentBodyID ?? 0, parts?.currentFaceID ?? 0, parts?.currentHeadID ?? 0,
            parts?.currentArmsID ?? 0, fighter.force, fighter.speed, fighter.life);
    }

    /// <summary>Writes the make into <paramref name="fighter"/>: its parts' numbers, its stats and its faculty.</summary>
    public void ApplyTo(Creature fighter)
    {
        if (fighter.GetComponent<Robot>() is { } parts)
        {
            parts.currentLegsID = Legs;
            parts.currentBodyID = Body;
            parts.currentFaceID = Face;
            parts.currentHeadID = Head;
            parts.currentArmsID = Arms;
        }
        fighter.force = Force;
        fighter.speed = Speed;
        fighter.life = Life;
        fighter.facultyType = Faculty;
    }
}
