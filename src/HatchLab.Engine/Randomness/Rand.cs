using System.Numerics;

namespace HatchLab.Engine.Randomness;

/// <summary>
/// The game's one random source: every draw of the simulation goes through here so that a
/// fixed seed replays a run exactly. Main loop only.
/// </summary>
public static class Rand
{
    /// <summary>The shared source behind the facade.</summary>
    public static GameRandom Source { get; } = new();

    public static void Seed(int seed) => Source.Seed(seed);

    /// <summary>Uniform float in [0, 1], both ends possible.</summary>
    public static float Value => Source.Value;

    /// <summary>Uniform float between a and b, both ends possible.</summary>
    public static float Range(float a, float b) => Source.Range(a, b);

    /// <summary>Uniform integer in [a, b), never b; a when b ≤ a.</summary>
    public static int Range(int a, int b) => Source.Range(a, b);

    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle;

    public static Vector3 InsideUnitSphere => Source.InsideUnitSphere;

    public static Vector3 OnUnitSphere => Source.OnUnitSphere;

    public static void Shuffle<T>(IList<T> list) => Source.Shuffle(list);

    public static T Pick<T>(IReadOnlyList<T> list) => Source.Pick(list);
}
