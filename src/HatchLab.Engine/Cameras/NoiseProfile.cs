using System.Numerics;

namespace HatchLab.Engine.Cameras;

/// <summary>
/// A camera shake pattern as data: sums of sine waves per axis, for a position offset (world units, camera axes)
/// and a rotation offset (degrees). A virtual camera scales the offsets by its amplitude gain and the wave speed by
/// its frequency gain. Each wave has its own fixed phase, so the pattern never looks like a plain swing.
/// </summary>
public sealed class NoiseProfile
{
    public List<NoiseWave> position = new();
    public List<NoiseWave> rotation = new();

    /// <summary>A hand-held feel: mostly small turns, a little drift.</summary>
    public static NoiseProfile Handheld() => new()
    {
        position =
        {
            new NoiseWave { amplitude = new Vector3(0.02f, 0.02f, 0.01f), frequency = new Vector3(1.3f, 1.7f, 0.9f) },
        },
        rotation =
        {
            new NoiseWave { amplitude = new Vector3(0.35f, 0.3f, 0.15f), frequency = new Vector3(2.1f, 1.9f, 1.1f) },
            new NoiseWave { amplitude = new Vector3(0.15f, 0.12f, 0.08f), frequency = new Vector3(5.3f, 4.7f, 3.9f) },
        },
    };

    internal (Vector3 Position, Vector3 Rotation) Sample(float time) => (Sum(position, time, 0), Sum(rotation, time, 17));

    private static Vector3 Sum(List<NoiseWave> waves, float time, int seed)
    {
        var total = Vector3.Zero;
        for (int i = 0; i < waves.Count; i++)
        {
            var w = waves[i];
            int k = seed + i * 3;
            total += new Vector3(
                w.amplitude.X * MathF.Sin(2f * MathF.PI * w.frequency.X * time + Phase(k)),
                w.amplitude.Y * MathF.Sin(2f * MathF.PI * w.frequency.Y * time + Phase(k + 1)),
                w.amplitude.Z * MathF.Sin(2f * MathF.PI * w.frequency.Z * time + Phase(k + 2)));
        }
        return total;
    }

    // Golden-angle steps spread the phases evenly without repeating.
    private static float Phase(int k) => k * 2.3999632f % (2f * MathF.PI);
}

public sealed class NoiseWave
{
    public Vector3 amplitude;

    /// <summary>Waves per second on each axis.</summary>
    public Vector3 frequency = Vector3.One;
}
