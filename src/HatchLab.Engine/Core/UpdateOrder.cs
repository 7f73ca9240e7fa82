using System.Collections.Concurrent;

namespace HatchLab.Engine;

/// <summary>
/// The order in which behaviours are called within each step of the frame (FixedUpdate, Update, LateUpdate). The
/// game declares it once, as a list of behaviour types: behaviours of the first type (or deriving from it) are
/// called first, then those of the second, and so on, then every other behaviour; within one place, behaviours
/// are called in the order they were enabled. Nothing declared, every behaviour shares one place.
/// </summary>
public static class UpdateOrder
{
    private static Type[] _declared = [];
    private static readonly ConcurrentDictionary<Type, int> Places = new();

    /// <summary>The declared types, first called first.</summary>
    public static IReadOnlyList<Type> Declared => _declared;

    /// <summary>Replaces the declared order; behaviours enabled from now on take their place from it.</summary>
    public static void Declare(params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var t in types)
        {
            if (t is null || !typeof(Behaviour).IsAssignableFrom(t))
                throw new ArgumentException($"{t?.Name ?? "null"} is not a behaviour type.", nameof(types));
            if (Array.IndexOf(types, t) != Array.LastIndexOf(types, t))
                throw new ArgumentException($"{t.Name} is declared twice.", nameof(types));
        }
        _declared = (Type[])types.Clone();
        Places.Clear();
    }

    /// <summary>The place of behaviours of <paramref name="type"/>: the index of the first declared type it is, or after them all.</summary>
    internal static int PlaceOf(Type type) => Places.GetOrAdd(type, static t =>
    {
        var declared = _declared;
        for (int i = 0; i < declared.Length; i++)
            if (declared[i].IsAssignableFrom(t)) return i;
        return declared.Length;
    });
}
