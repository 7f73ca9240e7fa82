using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Rendering;

namespace HatchLab.Players;

/// <summary>
/// Poses the shape model of its object from the nearest animator (on the object or up its parents) after every
/// frame: the clips carry the timing (and the events), a subclass turns their progress into limb angles. A model
/// that is one part of a bigger body (a robot's arms) follows the body's animator; a switched-off animator leaves
/// the last pose standing.
/// </summary>
public abstract class ShapePose : Behaviour
{
    [NonSerialized] private Animator? _animator;
    [NonSerialized] private ShapeModel? _model;

    protected override void Awake()
    {
        _animator = GetComponentInParent<Animator>(includeInactive: true);
        _model = GetComponent<ShapeModel>();
    }

    protected override void LateUpdate()
    {
        if (_animator is null || !_animator.Enabled || _animator.LayerCount == 0) return;
        Apply(Pose(_animator));
    }

    /// <summary>This frame's limb angles from the animator's layers (it has at least one).</summary>
    protected abstract LimbPose Pose(Animator animator);

    /// <summary>Writes the pose into the object's shape model; a body of separate pieces moves its bones instead.</summary>
    protected virtual void Apply(in LimbPose pose)
    {
        if (_model is not null) pose.ApplyTo(_model);
    }
}
