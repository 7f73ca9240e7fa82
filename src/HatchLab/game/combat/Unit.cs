using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Navigation;
using HatchLab.Players;

namespace HatchLab.Combat;

/// <summary>
/// A walking body: gathers the physics and animation parts of its object when created, and falls as a ragdoll
/// thrown away from whatever killed it.
/// </summary>
public class Unit : QvBehaviour
{
    public bool isAlive;
    public float deathForce;
    public float alertRadius = 15f;

    protected NavMeshAgent? _agent;
    protected Collider? _collider;
    protected Rigidbody? _rigidbody;
    protected RagdollBehaviour? _ragdollBehaviour;
    protected AnimationManager? _animationManager;

    protected override void Awake()
    {
        base.Awake();
        _agent = GetComponent<NavMeshAgent>();
        _rigidbody = GetComponent<Rigidbody>();
        _collider = GetComponent<Collider>();
        _animationManager = GetComponent<AnimationManager>();
        _animationManager?.Init();
        _ragdollBehaviour = GetComponent<RagdollBehaviour>();
    }

    public AnimationManager? GetAnimator() => _animationManager;

    public virtual void Die(Transform target)
    {
        _animationManager?.Deactivate();
        if (_collider.IsPresent()) _collider.Enabled = false;
        if (_rigidbody.IsPresent()) _rigidbody.isKinematic = true;
        EnableRagdoll(target);
    }

    public void EnableRagdoll(Transform target)
    {
        if (_rigidbody.IsPresent()) _rigidbody.isKinematic = true;
        if (!_ragdollBehaviour.IsPresent()) return;
        _ragdollBehaviour.Activate();
        var away = Transform.Position - target.Position;
        // A killer standing exactly on the body gives no direction to throw it in.
        var direction = away.LengthSquared() > 0f ? Vector3.Normalize(away) : Vector3.Zero;
        _ragdollBehaviour.ApplyForce(direction, deathForce);
    }

    public virtual void TargetPlayer() { }

    public virtual void TakeDamage(Transform target) { }
}
