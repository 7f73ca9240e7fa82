using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;

namespace HatchLab.Combat;

/// <summary>
/// Switches a body between its one animated collider and its loose limbs: while animated the main collider and
/// body carry it and the limbs ride along, as a ragdoll the limbs take over and fall.
/// </summary>
public class RagdollBehaviour : QvBehaviour
{
    public Collider? mainCollider;
    public Rigidbody? mainRigidbody;
    public Collider[] colliders = [];
    public Rigidbody[] rigidbodies = [];

    public void Init()
    {
        SetMain(animated: true);
        SetLimbs(loose: false);
    }

    public void Reset()
    {
        SetLimbs(loose: false);
        SetMain(animated: true);
    }

    public void Activate()
    {
        SetMain(animated: false);
        SetLimbs(loose: true);
    }

    /// <summary>Pushes the first limb; a ragdoll without limbs is not pushed.</summary>
    public void ApplyForce(Vector3 direction, float force)
    {
        if (rigidbodies.Length == 0 || !rigidbodies[0].IsPresent()) return;
        rigidbodies[0].AddForce(direction * force, ForceMode.Force);
    }

    private void SetMain(bool animated)
    {
        if (mainCollider.IsPresent()) mainCollider.Enabled = animated;
        if (mainRigidbody.IsPresent())
        {
            mainRigidbody.isKinematic = !animated;
            mainRigidbody.useGravity = animated;
        }
    }

    private void SetLimbs(bool loose)
    {
        foreach (var body in rigidbodies)
        {
            if (!body.IsPresent()) continue;
            body.isKinematic = !loose;
            body.useGravity = loose;
        }
        foreach (var collider in colliders)
            if (collider.IsPresent()) collider.Enabled = loose;
    }
}
