namespace HatchLab.Engine;

/// <summary>Readies the engine's object pools ahead of a busy scene.</summary>
internal static class Pools
{
    /// <summary>
    /// Tops <paramref name="pool"/> up to <paramref name="count"/> idle objects, and sizes it and the lists that carry
    /// its objects while they are in use for every object held, so that many can be taken at once without allocating.
    /// </summary>
    public static void TopUp<T>(Stack<T> pool, int count, Func<T> make, List<T> inUse, List<T>? alsoInUse = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        int missing = Math.Max(0, count - pool.Count);
        // Every object held may be taken in one frame and given back in one frame.
        int held = inUse.Count + pool.Count + missing;
        pool.EnsureCapacity(held);
        inUse.EnsureCapacity(held);
        alsoInUse?.EnsureCapacity(held);
        for (int i = 0; i < missing; i++) pool.Push(make());
    }
}
