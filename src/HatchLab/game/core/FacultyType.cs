namespace HatchLab.Core;

/// <summary>What a pump or fighter is good at; the compound values classify fighters and pick their attack.</summary>
public enum FacultyType
{
    Placebo = 0,
    Force = 1,
    Speed = 2,
    Life = 3,
    SpeedForce = 4,
    SpeedLife = 5,
    ForceLife = 6,
}
