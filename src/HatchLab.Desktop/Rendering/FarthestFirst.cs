namespace HatchLab.Desktop.Rendering;

/// <summary>Something drawn back to front over the scene: how far it is from the camera.</summary>
internal interface IHasViewDistance
{
    float ViewDistance { get; }
}

/// <summary>Back-to-front order for things that blend over each other, so nearer ones cover farther ones.</summary>
internal static class FarthestFirst
{
    /// <summary>
    /// Sorts <paramref name="items"/> farthest first. Stable, so equally far things keep their order and do not
    /// flicker from frame to frame; an insertion sort, which allocates nothing and is quick for the few dozen a frame has.
    /// </summary>
    public static void Sort<T>(Span<T> items) where T : IHasViewDistance
    {
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            float distance = item.ViewDistance;
            int j = i - 1;
            while (j >= 0 && items[j].ViewDistance < distance)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
