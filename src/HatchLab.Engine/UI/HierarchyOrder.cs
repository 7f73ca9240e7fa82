namespace HatchLab.Engine.UI;

/// <summary>Compares objects by where they come in a depth-first walk of the scene: roots in creation order, children in sibling order.</summary>
internal static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        // One is an ancestor of the other: the ancestor comes first.
        if (ReferenceEquals(x, y)) return Depth(a) < Depth(b) ? -1 : 1;
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return IndexAmongSiblings(x).CompareTo(IndexAmongSiblings(y));
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static int IndexAmongSiblings(Transform t)
    {
        var parent = t.Parent;
        if (parent is null)
        {
            var roots = World.Current.Roots;
            for (int i = 0; i < roots.Count; i++)
                if (ReferenceEquals(roots[i].Transform, t)) return i;
            return int.MaxValue;
        }
        for (int i = 0; i < parent.ChildCount; i++)
            if (ReferenceEquals(parent.GetChild(i), t)) return i;
        return int.MaxValue;
    }
}
