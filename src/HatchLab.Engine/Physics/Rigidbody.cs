using System.Numerics;

namespace HatchLab.Engine;

public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next physics step (mass matters).</summary>
    Force,
    /// <summary>A continuous acceleration over the next physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Moves its object (and the colliders on it and its children) every physics step. A dynamic body falls with
/// gravity, takes forces and is pushed out of solid colliders; a kinematic body only moves where
/// <see cref="MovePosition"/> sends it. Either way a <see cref="MovePosition"/> slides along solid colliders
/// instead of passing through them. Bodies are pushed by static colliders and kinematic bodies; dynamic bodies
/// also push each other apart.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyConstraints constraints;

    internal int _physicsIndex = -1;
    internal PhysicsWorld? _physics;
    internal Vector3 _force;
    internal Vector3 _impulse;
    internal Vector3 _torque;
    internal Vector3 _angularImpulse;
    internal bool _hasMoveTarget;
    internal Vector3 _moveTarget;
    internal bool _hasRotationTarget;
    internal Quaternion _rotationTarget;
    internal Vector3 _displacement;
    internal readonly List<Collider> _colliders = new(2);

    /// <summary>Linear velocity, world units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Angular velocity, radians per second about each world axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step, sliding along solid colliders in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        _hasMoveTarget = true;
        _moveTarget = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _hasRotationTarget = true;
        _rotationTarget = Quaternion.Normalize(rotation);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * SafeMass; break;
            case ForceMode.Impulse: _impulse += force; break;
            default: _impulse += force * SafeMass; break;
        }
    }

    /// <summary>Adds spin; the body is treated as a unit-inertia solid of its mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _torque += torque * SafeMass; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            default: _angularImpulse += torque * SafeMass; break;
        }
    }

    internal float SafeMass => mass > 1e-6f ? mass : 1e-6f;

    internal override void HierarchyActivated()
    {
        if (IsDestroyed) return;
        World.Current.GetOrAddSystem<PhysicsWorld>().Register(this);
    }

    internal override void HierarchyDeactivated() => _physics?.Unregister(this);

    internal override void EngineDestroyed() => _physics?.Unregister(this);

    internal void ClearPending()
    {
        _force = _impulse = _torque = _angularImpulse = Vector3.Zero;
        _hasMoveTarget = false;
        _hasRotationTarget = false;
    }
}
