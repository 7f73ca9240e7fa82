using HatchLab.Engine.Randomness;

namespace HatchLab.Engine.Particles;

/// <summary>A value drawn anew for each particle, uniformly between <see cref="min"/> and <see cref="max"/> (both possible).</summary>
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public FloatRange(float constant) : this(constant, constant) { }

    /// <summary>A constant range takes no draw, so adding one does not shift the random sequence.</summary>
    public readonly float Draw(GameRandom random) => min == max ? min : random.Range(min, max);

    public readonly float Max => MathF.Max(min, max);
}

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle of the emitter.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}

/// <summary>Where new particles start and which way they fly, in the emitter's own axes. Cone and hemisphere open upwards (+Y).</summary>
public enum EmitterShape
{
    /// <summary>From the emitter's origin in every direction.</summary>
    Point,

    /// <summary>Anywhere inside a ball of the shape radius, flying outwards.</summary>
    Sphere,

    /// <summary>The upper half of the sphere.</summary>
    Hemisphere,

    /// <summary>From a disc of the shape radius, flying upwards and spreading by up to the shape angle.</summary>
    Cone,

    /// <summary>Anywhere inside a box of the shape's size, flying upwards.</summary>
    Box,
}

/// <summary>Whether live particles move with the emitter (local) or stay where they were emitted (world).</summary>
public enum SimulationSpace
{
    Local,
    World,
}

/// <summary>How the renderer draws each particle.</summary>
public enum ParticleRenderMode
{
    /// <summary>A camera-facing quad.</summary>
    Billboard,

    /// <summary>A quad stretched along the particle's velocity.</summary>
    Stretched,

    /// <summary>A small shape named by the emitter's mesh kind ("sphere", "cube").</summary>
    Mesh,
}

public enum ParticleBlendMode
{
    Alpha,
    Additive,
}
