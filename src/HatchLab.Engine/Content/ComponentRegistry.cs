using System.Reflection;

namespace HatchLab.Engine.Content;

/// <summary>Maps the type names written in content files to component classes.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public ComponentRegistry()
    {
        RegisterAssembly(typeof(Component).Assembly);
    }

    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type) || type == typeof(Transform)) continue;
            if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) continue;
            Register(type);
        }
    }

    public void Register(Type type, string? name = null)
    {
        name ??= type.Name;
        if (_types.TryGetValue(name, out var existing) && existing != type)
            throw new InvalidOperationException($"Two component types are named '{name}': {existing.FullName} and {type.FullName}.");
        _types[name] = type;
    }

    public Type? Find(string name) => _types.TryGetValue(name, out var t) ? t : null;

    public IEnumerable<string> Names => _types.Keys;
}
