namespace HatchLab.Engine;

/// <summary>A piece of a game object: its transform, a behaviour, a collider...</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"Component {GetType().Name} is not attached to a game object.");
    public Transform Transform => GameObject.Transform;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string t) => GameObject.Tag == t;

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        Name = owner.Name;
    }

    internal bool IsAttached => _gameObject is not null;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called on every component after a template copy has filled all fields, before the copy wakes.</summary>
    protected internal virtual void OnCloned(Component source) { }

    /// <summary>Engine-level reaction to the object becoming active (or inactive) in the hierarchy.</summary>
    internal virtual void HierarchyActivated() { }
    internal virtual void HierarchyDeactivated() { }
    internal virtual void EngineDestroyed() { }
}
