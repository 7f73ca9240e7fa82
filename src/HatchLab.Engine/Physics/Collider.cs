namespace HatchLab.Engine;

/// <summary>
/// Base of every collider shape. Solid colliders block rigid bodies; trigger colliders block nothing and report
/// overlaps instead: enter on the first physics step two colliders overlap, stay on that step and every later step
/// they still overlap, exit on the first step they no longer do. A collider that is disabled, deactivated or destroyed
/// stops overlapping, so its pairs report exit on the next physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    // Stable for the collider's life, never reused, so pair keys stay unique.
    private static int _nextId;
    internal readonly int _id = Interlocked.Increment(ref _nextId);
    internal int _physicsIndex = -1;
    internal PhysicsWorld? _physics;
    internal WorldShape _shape;
    internal Bounds _bounds;
    internal Rigidbody? _body;
    internal int _bodyLinkVersion = -1;
    internal Transform? _linkedParent;
    internal int _shapeVersion = -1;

    /// <summary>World bounds as of the last physics step (or query).</summary>
    public Bounds Bounds => _bounds;

    /// <summary>The rigid body that moves this collider: one on its own object or the nearest parent.</summary>
    public Rigidbody? AttachedRigidbody => _physics is null ? GetComponentInParent<Rigidbody>() : _body;

    /// <summary>The collider's shape in world space, from its transform (scale included) and its own data.</summary>
    internal abstract WorldShape ComputeShape();

    /// <summary>True when the shape data (centre, size...) differ from the last call's; remembers the current data.</summary>
    internal abstract bool TakeDataChange();

    protected override void OnEnable()
    {
        var physics = World.Current.GetOrAddSystem<PhysicsWorld>();
        physics.Register(this);
    }

    protected override void OnDisable() => _physics?.Unregister(this);
}

internal enum TriggerPhase { Enter, Stay, Exit }
