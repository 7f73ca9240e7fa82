namespace HatchLab.Engine;

/// <summary>
/// Lists of registered items that each remember their own index, so that removal takes constant time and keeps
/// nothing allocated: the last item moves into the gap and is told its new index.
/// </summary>
internal static class SlotList
{
    /// <summary>Appends <paramref name="item"/> unless it is listed already (its <paramref name="slot"/> is set), and records its index.</summary>
    public static void Add<T>(List<T> list, T item, ref int slot)
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    /// <summary>Takes out the item whose index is <paramref name="slot"/> if it is listed, and marks it unlisted.</summary>
    public static void Remove<T>(List<T> list, ref int slot, Action<T, int> setSlot)
    {
        if (slot < 0) return;
        SwapRemove(list, slot, setSlot);
        slot = -1;
    }

    /// <summary>
    /// Takes out the item whose index is <paramref name="slot"/>, if it is listed, leaving a hole so that the others
    /// keep their order and indices until <see cref="CloseHoles"/>; true if a hole was left.
    /// </summary>
    public static bool Vacate<T>(List<T?> list, ref int slot) where T : class
    {
        if (slot < 0) return false;
        list[slot] = null;
        slot = -1;
        return true;
    }

    /// <summary>
    /// Closes the holes (nulls) items left in <paramref name="list"/>, keeping the others' order; <paramref name="setSlot"/>
    /// records each item's new index.
    /// </summary>
    public static void CloseHoles<T>(List<T?> list, Action<T, int> setSlot) where T : class
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var item = list[read];
            if (item is null) continue;
            setSlot(item, write);
            list[write++] = item;
        }
        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>Removes the item at <paramref name="slot"/>; <paramref name="setSlot"/> records the index of the item moved into it.</summary>
    public static void SwapRemove<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
    }
}

/// <summary>
/// Ordered lists whose items remember roughly where they were put: an item is found from its hint outwards instead
/// of from the start, so taking one out of a long list (a container of a thousand effects) costs the shift, not the
/// search. Removals before an item only move it towards the front, so the search starts at the hint and walks back.
/// </summary>
internal static class OrderedList
{
    public static void Add<T>(List<T> list, T item, ref int hint) where T : class
    {
        hint = list.Count;
        list.Add(item);
    }

    public static bool Remove<T>(List<T> list, T item, int hint) where T : class
    {
        int start = Math.Min(hint, list.Count - 1);
        for (int i = start; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        for (int i = start + 1; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
