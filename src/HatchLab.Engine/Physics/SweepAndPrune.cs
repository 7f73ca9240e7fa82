namespace HatchLab.Engine;

internal readonly record struct ColliderPair(int A, int B);

/// <summary>
/// Finds every pair of overlapping bounds by sorting along X and sweeping. The order is kept between steps, so the
/// insertion sort only fixes what moved and runs in near linear time.
/// </summary>
internal sealed class SweepAndPrune
{
    private int[] _order = [];
    private int _count = -1;

    /// <summary>Forgets the kept order; call when indices of the bounds change.</summary>
    public void Invalidate() => _count = -1;

    public void FindPairs(ReadOnlySpan<Bounds> bounds, List<ColliderPair> pairs)
    {
        pairs.Clear();
        int n = bounds.Length;
        if (n != _count)
        {
            if (_order.Length < n) _order = new int[Math.Max(n, _order.Length * 2)];
            for (int i = 0; i < n; i++) _order[i] = i;
            _count = n;
        }
        var order = _order;
        for (int i = 1; i < n; i++)
        {
            int item = order[i];
            float key = bounds[item].Min.X;
            int j = i - 1;
            while (j >= 0 && bounds[order[j]].Min.X > key)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = item;
        }
        for (int i = 0; i < n; i++)
        {
            int a = order[i];
            ref readonly var ba = ref bounds[a];
            for (int j = i + 1; j < n; j++)
            {
                int b = order[j];
                ref readonly var bb = ref bounds[b];
                if (bb.Min.X > ba.Max.X) break;
                if (bb.Min.Y > ba.Max.Y || bb.Max.Y < ba.Min.Y || bb.Min.Z > ba.Max.Z || bb.Max.Z < ba.Min.Z) continue;
                pairs.Add(a < b ? new ColliderPair(a, b) : new ColliderPair(b, a));
            }
        }
    }
}
