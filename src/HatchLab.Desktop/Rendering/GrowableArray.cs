namespace HatchLab.Desktop.Rendering;

/// <summary>
/// A list of structs that keeps its storage between frames: <see cref="Clear"/> only resets the
/// count, and the array grows (doubling) only when a frame pushes more than any frame before it.
/// </summary>
internal sealed class GrowableArray<T> where T : struct
{
    private T[] _items;

    public GrowableArray(int initialCapacity)
    {
        if (initialCapacity < 1)
            throw new ArgumentOutOfRangeException(nameof(initialCapacity));
        _items = new T[initialCapacity];
    }

    public int Count { get; private set; }
    public int Capacity => _items.Length;

    public void Add(in T item)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }

    /// <summary>Makes room for <paramref name="count"/> more items and returns them to be written in place.</summary>
    public Span<T> AddRange(int count)
    {
        if (Count + count > _items.Length)
            Array.Resize(ref _items, Math.Max(_items.Length * 2, Count + count));
        var span = _items.AsSpan(Count, count);
        Count += count;
        return span;
    }

    public ref T this[int index] => ref _items[index];

    public void Clear() => Count = 0;

    public Span<T> AsSpan() => _items.AsSpan(0, Count);
}
