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

    /// <summary>
    /// Adds each clip of the action layer (the second, when there is one) to <paramref name="pose"/> through
    /// <see cref="Act"/>, with its arc: nothing at the clip's start and end, its weight at its middle, so a move winds
    /// up over the first part of the clip, strikes at its middle and recovers after.
    /// </summary>
    protected void AddActions(Animator animator, ref LimbPose pose)
    {
        if (animator.LayerCount < 2) return;
        var action = animator.GetLayer(1).Clips;
        for (int i = 0; i < action.Count; i++)
        {
            var clip = action[i];
            Act(ref pose, clip, MathF.Sin(MathF.PI * clip.Phase) * clip.Weight);
        }
    }

    /// <summary>One action clip's move on the pose; clips a character does not know leave it as it is.</summary>
    protected virtual void Act(ref LimbPose pose, in ClipWeight clip, float arc) { }

    /// <summary>Writes the pose into the object's shape model; a body of separate pieces moves its bones instead.</summary>
    protected virtual void Apply(in LimbPose pose)
    {
        if (_model is not null) pose.ApplyTo(_model);
    }
}
