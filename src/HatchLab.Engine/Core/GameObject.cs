namespace HatchLab.Engine;

/// <summary>
/// A node of the scene: a name, a tag, an active flag and a list of components, the first of which is its transform.
/// Templates are game objects that live outside the world: they never wake and are only copied.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> _components = new(4);
    // Where this object was put among the world's roots; see OrderedList.
    internal int _rootHint;
    private string _tag = Untagged;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public Transform Transform { get; }

    /// <summary>True for template objects (content assets): never part of the running scene.</summary>
    public bool IsTemplate { get; }

    /// <summary>Set while a copy is being assembled; it wakes only once complete.</summary>
    internal bool UnderConstruction { get; set; }

    /// <summary>Root objects with this flag are kept when another scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public int Layer { get; set; }

    internal bool DestroyQueued { get; set; }

    public GameObject(string name = "GameObject") : this(name, template: false, constructing: false) { }

    internal GameObject(string name, bool template, bool constructing)
    {
        Name = name;
        IsTemplate = template;
        UnderConstruction = constructing;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (!template)
        {
            World.Current.RegisterRoot(this);
            if (!constructing) RefreshActivation();
        }
    }

    /// <summary>Creates a template object: a content asset that is only ever copied.</summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true, constructing: false);

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents, in the running scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public GameObject Root => Transform.Root.GameObject;

    internal bool IsLive => !IsTemplate && !UnderConstruction && !IsDestroyed && !Dying;

    internal bool Dying { get; set; }

    /// <summary>Slash-separated names from the root, for log lines.</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? Name : parent.GameObject.Path + "/" + Name;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActivation();
    }

    /// <summary>Brings the cached hierarchy activity up to date and runs the hooks of whatever changed.</summary>
    internal void RefreshActivation()
    {
        var parent = Transform.Parent;
        bool shouldBeActive = IsLive && _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        if (shouldBeActive == _activeInHierarchy) return;
        _activeInHierarchy = shouldBeActive;
        if (shouldBeActive)
        {
            for (int i = 0; i < _components.Count && _activeInHierarchy; i++)
                _components[i].HierarchyActivated();
        }
        else
        {
            for (int i = 0; i < _components.Count; i++)
                _components[i].HierarchyDeactivated();
        }
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.RefreshActivation();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform))
            throw new InvalidOperationException("A game object has exactly one transform.");
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Cannot create {type.Name}."));
        AttachComponent(component);
        if (_activeInHierarchy) component.HierarchyActivated();
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    public int ComponentCount => _components.Count;
    public Component GetComponentAt(int index) => _components[index];

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].IsDestroyed) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) results.Add(t);
    }

    /// <summary>This object first, then its children depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForSearch) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !IsActiveForSearch) return;
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T c && !list[i].IsDestroyed) results.Add(c);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.IsActiveForSearch) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // Templates have no hierarchy activity, so searches in them follow the active flags instead.
    private bool IsActiveForSearch => IsTemplate || UnderConstruction ? ActiveSelfUpTheTree : _activeInHierarchy;

    private bool ActiveSelfUpTheTree
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;
}
