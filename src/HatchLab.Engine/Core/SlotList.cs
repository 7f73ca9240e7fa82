namespace HatchLab.Engine;

/// <summary>
/// Lists of registered items that each remember their own index, so that removal takes constant time and keeps
/// nothing allocated: the last item moves into the gap and is told its new index.
/// </summary>
internal static class SlotList
{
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
