using HatchLab.Engine;
using HatchLab.Engine.Animation;
using HatchLab.Engine.Rendering;

namespace HatchLab.Players;

/// <summary>
/// Poses the shape model of its object from the animator beside it after every frame: the clips carry the timing
/// (and the events), a subclass turns their progress into limb angles.
/// </summary>
public abstract class ShapePose : Behaviour
{
    [NonSerialized] private Animator? _animator;
    [NonSerialized] private ShapeModel? _model;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _model = GetComponent<ShapeModel>();
    }

    protected override void LateUpdate()
    {
        if (_animator is null || _model is null || _animator.LayerCount == 0) return;
        Pose(_animator).ApplyTo(_model);
    }

    /// <summary>This frame's limb angles from the animator's layers (it has at least one).</summary>
    protected abstract LimbPose Pose(Animator animator);
}
