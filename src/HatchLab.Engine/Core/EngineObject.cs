using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace HatchLab.Engine;

/// <summary>Anything the world owns and can destroy: game objects and their components.</summary>
public abstract class EngineObject
{
    private string _name = "";

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>Set once the end-of-frame destruction has run for this object.</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => _name;

    /// <summary>Copies a template (or any live object) with its whole tree; see <see cref="Cloner"/>.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject =>
        World.Current.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        World.Current.Instantiate(original, null, null, parent, false);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        World.Current.Instantiate(original, position, rotation, parent, true);

    /// <summary>
    /// Copies <paramref name="original"/> as <see cref="Instantiate{T}(T)"/> does, with the copy's root switched off:
    /// none of it wakes (no Awake, OnEnable or Start) until the root is switched on, and then it wakes as a copy made
    /// at that moment would. Lets a busy moment use a copy made before it.
    /// </summary>
    public static T InstantiateInactive<T>(T original, Transform? parent = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot copy '{original.Name}': it has been destroyed.", nameof(original));
        _ = World.Current;
        return Cloner.Instantiate(original, null, null, parent, false, inactive: true);
    }

    /// <summary>Destroys at the end of the frame (or after <paramref name="delay"/> game seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null) return;
        World.Current.Destroy(obj, delay);
    }

    public static void DontDestroyOnLoad(GameObject obj) => obj.Root.SurvivesSceneLoad = true;
}

public static class EngineObjectExtensions
{
    /// <summary>"Present": the reference is set and its object has not been destroyed.</summary>
    public static bool IsPresent([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}

/// <summary>Marks a private field as data: copied by templates and settable from content files.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

