/*
 * Builds two lookups by reflection: component classes by name, and reader delegates for JSON data
 * asset types. The constructor scans the engine's own assembly; other assemblies must go through
 * RegisterAssembly before content naming their types is read. Both Find methods answer null for
 * what was not registered, leaving the error to the caller.
 */
using System.Reflection;

namespace HatchLab.Engine.Content;

/// <summary>Maps the type names written in content files to component classes.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<string, string, object>> _jsonAssets = new();

    public ComponentRegistry()
    {
        RegisterAssembly(typeof(Component).Assembly);
    }

    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            // Runs before the component filter below, which would skip data assets because they
            // need not be components.
            RegisterJsonAsset(type);
            if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type) || type == typeof(Transform)) continue;
            // A non-public parameterless constructor counts too; a type without one is left out
            // silently.
            if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) continue;
            Register(type);
        }
    }

    public void Register(Type type, string? name = null)
    {
        name ??= type.Name;
        // Names ignore namespaces, so two classes with the same short name clash. Registering the
        // same type again is harmless.
        if (_types.TryGetValue(name, out var existing) && existing != type)
            throw new InvalidOperationException($"Two component types are named '{name}': {existing.FullName} and {type.FullName}.");
        _types[name] = type;
    }

    private void RegisterJsonAsset(Type type)
    {
        if (!type.IsClass || type.IsAbstract || type.IsGenericTypeDefinition) return;
        bool isAsset = false;
        foreach (var i in type.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IJsonAsset<>) && i.GetGenericArguments()[0] == type) isAsset = true;
        if (!isAsset) return;
        // T.Read is a static interface member, callable only through a type parameter, so the
        // generic method is closed over the type at run time.
        var read = typeof(ComponentRegistry).GetMethod(nameof(ReadJsonAsset), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type);
        _jsonAssets[type] = read.CreateDelegate<Func<string, string, object>>();
    }

    private static object ReadJsonAsset<T>(string json, string fileLabel) where T : class, IJsonAsset<T> => T.Read(json, fileLabel);

    /// <summary>The reader of a JSON data asset type of a registered assembly, or null.</summary>
    public Func<string, string, object>? FindJsonAsset(Type type) => _jsonAssets.TryGetValue(type, out var read) ? read : null;

    public Type? Find(string name) => _types.TryGetValue(name, out var t) ? t : null;

    public IEnumerable<string> Names => _types.Keys;
}
