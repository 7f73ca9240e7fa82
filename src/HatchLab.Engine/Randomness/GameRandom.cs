using System.Numerics;

namespace HatchLab.Engine.Randomness;

/// <summary>
/// A seedable random source built on PCG32 (XSH-RR output, 64-bit state), written out here so
/// the same seed gives the same draws on every runtime and platform. Not thread-safe: the
/// game draws on its main loop only.
/// </summary>
public sealed class GameRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong DefaultStream = 1442695040888963407UL;

    // Largest 24-bit value: a float holds every integer up to it exactly, so dividing by it
    // reaches 0 and 1 exactly.
    private const float UnitSteps = 16777215f;

    private ulong _state;
    private ulong _increment;

    public GameRandom(int seed = 0) => Seed(seed);

    /// <summary>Restarts the sequence; the same seed always yields the same draws.</summary>
    public void Seed(int seed) => Seed(unchecked((ulong)seed), DefaultStream >> 1);

    /// <summary>The reference seeding of PCG32 with an initial state and a stream selector.</summary>
    internal void Seed(ulong initialState, ulong stream)
    {
        _state = 0;
        _increment = (stream << 1) | 1UL;
        NextUInt();
        _state += initialState;
        NextUInt();
    }

    /// <summary>Uniform 32 random bits.</summary>
    public uint NextUInt()
    {
        ulong old = _state;
        _state = unchecked(old * Multiplier + _increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rotation = (int)(old >> 59);
        return BitOperations.RotateRight(xorShifted, rotation);
    }

    /// <summary>Uniform float in [0, 1], both ends possible.</summary>
    public float Value => UnitFromRaw(NextUInt());

    /// <summary>Uniform float between <paramref name="a"/> and <paramref name="b"/>, both ends possible.</summary>
    public float Range(float a, float b) => MapToRange(NextUInt(), a, b);

    /// <summary>
    /// Uniform integer in [<paramref name="a"/>, <paramref name="b"/>): <paramref name="b"/> is never drawn.
    /// Returns <paramref name="a"/> when <paramref name="b"/> ≤ <paramref name="a"/>.
    /// </summary>
    public int Range(int a, int b)
    {
        if (b <= a)
        {
            return a;
        }
        // Multiply-shift with rejection of the few raw values that would favour low results.
        ulong span = (ulong)((long)b - a);
        ulong product = NextUInt() * span;
        if ((uint)product < span)
        {
            uint threshold = (uint)((0x1_0000_0000UL - span) % span);
            while ((uint)product < threshold)
            {
                product = NextUInt() * span;
            }
        }
        return (int)(a + (long)(product >> 32));
    }

    /// <summary>Uniform point inside or on the unit circle.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>Uniform point inside or on the unit sphere.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>Uniform direction: a point on the surface of the unit sphere.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                float lengthSquared = p.LengthSquared();
                // Points very near the centre would give a poorly rounded direction.
                if (lengthSquared <= 1f && lengthSquared > 1e-6f)
                {
                    return p / MathF.Sqrt(lengthSquared);
                }
            }
        }
    }

    /// <summary>Puts the list in a uniformly random order (Fisher–Yates).</summary>
    public void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>A uniformly chosen element. The list must not be empty.</summary>
    public T Pick<T>(IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            throw new ArgumentException("Cannot pick from an empty list.", nameof(list));
        }
        return list[Range(0, list.Count)];
    }

    /// <summary>Maps 32 raw bits to [0, 1]: the lowest raw values give exactly 0, the highest exactly 1.</summary>
    internal static float UnitFromRaw(uint raw) => (raw >> 8) / UnitSteps;

    /// <summary>Maps 32 raw bits to a float between a and b; the extremes give exactly a and exactly b.</summary>
    internal static float MapToRange(uint raw, float a, float b)
    {
        float t = UnitFromRaw(raw);
        if (t <= 0f)
        {
            return a;
        }
        if (t >= 1f)
        {
            return b;
        }
        // Rounding of a + (b - a) * t may step just past an end; keep it inside.
        float value = a + (b - a) * t;
        return Math.Clamp(value, MathF.Min(a, b), MathF.Max(a, b));
    }

    /// <summary>Plain multiply-shift mapping of 32 raw bits to [a, b), used to check the ends.</summary>
    internal static int MapToRange(uint raw, int a, int b)
    {
        if (b <= a)
        {
            return a;
        }
        ulong span = (ulong)((long)b - a);
        return (int)(a + (long)((raw * span) >> 32));
    }
}
