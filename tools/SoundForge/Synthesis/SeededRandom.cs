namespace SoundForge.Synthesis;

/// <summary>SplitMix64: tiny, fast and the same on every machine, so a render is byte-for-byte repeatable.</summary>
public sealed class SeededRandom(ulong seed)
{
    ulong _state = seed;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned() => NextDouble() * 2 - 1;

    /// <summary>A seed for an independent stream, so editing one layer leaves the others' noise alone.</summary>
    public static ulong Derive(ulong seed, ulong a, ulong b = 0) =>
        new SeededRandom(seed ^ (a + 1) * 0xD1B54A32D192ED03UL ^ (b + 1) * 0x8CB92BA72F3D8DD7UL).NextULong();

    /// <summary>FNV-1a of the clip name: a stable default seed (string.GetHashCode changes per process).</summary>
    public static ulong FromName(string name)
    {
        ulong hash = 0xCBF29CE484222325UL;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 0x100000001B3UL;
        }
        return hash;
    }
}
