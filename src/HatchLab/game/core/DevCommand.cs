namespace HatchLab.Core;

/// <summary>Shortcuts of a development run.</summary>
public enum DevCommand
{
    /// <summary>Wins the current level (starting it first when the home screen is up).</summary>
    WinLevel,

    /// <summary>Loses the current level (starting it first when the home screen is up).</summary>
    LoseLevel,

    /// <summary>Hatches a few creatures straight into the queue and launches a fight with them.</summary>
    StartFight,
}
