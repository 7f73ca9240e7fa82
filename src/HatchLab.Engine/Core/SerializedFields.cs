/*
 * Works out by reflection which fields of a type count as data, once per type, and keeps the
 * answer in a cache. Of returns the cached array itself, so callers must not change it; Find
 * searches that array by exact, case-sensitive name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace HatchLab.Engine;

/// <summary>
/// The data fields of a type: public instance fields and private ones marked [SerializeField], minus
/// [NonSerialized], readonly and delegate fields. Templates copy them and content files set them.
/// </summary>
internal static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name) return f;
        return null;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var result = new List<FieldInfo>();
        var seen = new HashSet<string>();
        // Each level is read separately because reflection does not return a base class's private
        // fields from a derived type.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                bool data = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
                // The most derived field wins when names repeat. A field that is not data is not
                // recorded as seen, so it does not hide a base field of the same name.
                if (!data || !seen.Add(f.Name)) continue;
                result.Add(f);
            }
        }
        return result.ToArray();
    }
}
