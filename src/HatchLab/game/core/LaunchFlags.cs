namespace HatchLab.Core;

/// <summary>How the game was launched; set once by the host before the first scene loads.</summary>
public static class LaunchFlags
{
    /// <summary>Development keys (win or lose the level at once) are on; off in a normal run.</summary>
    public static bool Development { get; set; }

    /// <summary>A developer or editor build: the publisher layer keeps its debug logs.</summary>
    public static bool DeveloperBuild { get; set; }
}
