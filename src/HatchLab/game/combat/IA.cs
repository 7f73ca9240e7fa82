using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Navigation;
using HatchLab.Engine.Randomness;

namespace HatchLab.Combat;

/// <summary>
/// Walks a fighter over the navigation mesh toward its <see cref="target"/>, and gives each fighter a slightly
/// different size and width so a crowd does not look cloned.
/// </summary>
public class IA : QvBehaviour
{
    public NavMeshAgent? navMeshAgent;
    public ThirdPersonCharacter? thirdPersonCharacter;
    /// <summary>Set by the fighter; while none, the agent finishes its last walk and the animator keeps its values.</summary>
    [NonSerialized] public Transform? target;
    public float minSize = 0.8f;
    public float maxSize = 1.2f;
    public float minRadius = 0.2f;
    public float maxRadius = 0.4f;

    protected override void Start() => SetNav();

    protected override void Update()
    {
        if (target.IsPresent()) SetTarget();
    }

    /// <summary>Draws the size and the agent radius, independently of each other.</summary>
    public void SetNav()
    {
        float size = Rand.Range(minSize, maxSize);
        Transform.LocalScale = new System.Numerics.Vector3(size, size, size);
        if (navMeshAgent is null) return;
        navMeshAgent.radius = Rand.Range(minRadius, maxRadius);
        // The body's heading comes from the animation driver alone.
        navMeshAgent.updateRotation = false;
    }

    public void SetTarget()
    {
        if (!target.IsPresent() || navMeshAgent is null) return;
        navMeshAgent.SetDestination(target.Position);
        thirdPersonCharacter?.Move(navMeshAgent.DesiredVelocity, false, false);
    }

    public void SetSpeed(float speed)
    {
        if (navMeshAgent is not null) navMeshAgent.speed = speed;
    }

    public void SetAcceleration(float speed)
    {
        if (navMeshAgent is not null) navMeshAgent.acceleration = speed;
    }
}
