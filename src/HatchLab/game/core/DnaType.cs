namespace HatchLab.Core;

/// <summary>The DNA a pump delivers.</summary>
public enum DnaType
{
    Placebo = 0,
    Human = 1,
    Dino = 2,
    Animal = 3,
    Monster = 4,
    Robot = 5,
}
