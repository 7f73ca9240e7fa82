using System.Text;

namespace HatchLab.Engine.Content;

/// <summary>
/// Finds the object a reference in a content file names. "Top/Child/Part" runs from one of the file's top objects;
/// a path starting with "." or ".." runs from the object whose component holds the reference ("./Machine/Socket0"
/// is a part of that object, "../Ring" a sibling), so a template names its own parts whatever spot it is placed in.
/// When the path does not lead to an object, the answer says how far it got: the longest part that exists, the
/// children there and the closest name among them.
/// </summary>
internal sealed class ObjectPath
{
    // A list of children longer than this is cut, the closest name being the useful part.
    private const int ChildrenShown = 12;

    private readonly IReadOnlyList<GameObject> _tops;

    /// <param name="tops">The file's top objects: absolute paths start at one of them and ".." stops there.</param>
    public ObjectPath(IReadOnlyList<GameObject> tops) => _tops = tops;

    public static bool IsRelative(string path) => path == "." || path == ".." || path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal);

    /// <summary>The object <paramref name="path"/> names, or null with <paramref name="fault"/> telling where it stopped.</summary>
    public GameObject? Find(string path, GameObject? from, out string fault)
    {
        fault = "";
        var parts = path.Split('/');
        if (IsRelative(path))
        {
            if (from is null)
            {
                fault = $"'{path}' is relative, but only a component's field may start from its own object";
                return null;
            }
            return Walk(from.Transform, parts, 0, path, ref fault)?.GameObject;
        }

        // Several top objects may share a name: the one that leads furthest explains a miss best.
        string? best = null;
        int bestDepth = -1;
        foreach (var top in _tops)
        {
            if (top.Name != parts[0]) continue;
            string miss = "";
            var found = Walk(top.Transform, parts, 1, path, ref miss, out int depth);
            if (found is not null) return found.GameObject;
            if (depth > bestDepth) (best, bestDepth) = (miss, depth);
        }
        fault = best ?? $"no object '{path}' in this file: it has no top object '{parts[0]}'{Suggest(parts[0], _tops.Select(t => t.Name))}";
        return null;
    }

    private Transform? Walk(Transform start, string[] parts, int first, string path, ref string fault) =>
        Walk(start, parts, first, path, ref fault, out _);

    private Transform? Walk(Transform start, string[] parts, int first, string path, ref string fault, out int depth)
    {
        var current = start;
        depth = 0;
        for (int i = first; i < parts.Length; i++, depth++)
        {
            var part = parts[i];
            if (part == "." || part.Length == 0) continue;
            if (part == "..")
            {
                if (IsTop(current))
                {
                    fault = $"no object '{path}' in this file: '{Describe(current)}' is a top object of the file, there is nothing above it";
                    return null;
                }
                current = current.Parent!;
                continue;
            }
            var next = Child(current, part);
            if (next is null)
            {
                fault = $"no object '{path}' in this file: '{Describe(current)}' has no child '{part}'"
                    + Suggest(part, Children(current).Select(c => c.GameObject.Name));
                return null;
            }
            current = next;
        }
        return current;
    }

    private static Transform? Child(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Name == name) return t.GetChild(i);
        return null;
    }

    private static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }

    private bool IsTop(Transform t) => t.Parent is null || _tops.Contains(t.GameObject);

    /// <summary>The path of an object from its top object, as an absolute reference writes it.</summary>
    public string Describe(Transform t)
    {
        var names = new List<string> { t.GameObject.Name };
        for (var at = t; !IsTop(at); at = at.Parent!) names.Add(at.Parent!.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static string Suggest(string wanted, IEnumerable<string> names)
    {
        var list = names.Distinct().ToList();
        if (list.Count == 0) return " (it has none)";
        var text = new StringBuilder();
        if (Closest(wanted, list) is { } close) text.Append($"; did you mean '{close}'?");
        text.Append(list.Count <= ChildrenShown
            ? $" (there: {string.Join(", ", list)})"
            : $" (there: {string.Join(", ", list.Take(ChildrenShown))} and {list.Count - ChildrenShown} more)");
        return text.ToString();
    }

    /// <summary>The name a slip of a few letters (or of letter case) away from <paramref name="wanted"/>, if one is.</summary>
    internal static string? Closest(string wanted, IReadOnlyList<string> names)
    {
        string? best = null;
        int bestDistance = Math.Max(2, wanted.Length / 3) + 1;
        foreach (var name in names)
        {
            int d = Distance(wanted.ToLowerInvariant(), name.ToLowerInvariant());
            if (d < bestDistance) (best, bestDistance) = (name, d);
        }
        return best;
    }

    private static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
