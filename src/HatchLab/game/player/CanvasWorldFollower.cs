using HatchLab.Core;
using HatchLab.Engine;

namespace HatchLab.Players;

/// <summary>Keeps a world label parallel to the screen: it looks the way its camera looks.</summary>
public class CanvasWorldFollower : QvBehaviour
{
    public bool useCumtomCam;
    public Transform? customCam;
    [NonSerialized] public Transform? _targetCam;

    protected override void Start()
    {
        _targetCam = useCumtomCam && customCam.IsPresent() ? customCam : CAM?.qvCamera?.Transform;
    }

    protected override void LateUpdate()
    {
        if (!_targetCam.IsPresent()) return;
        Transform.LookAt(Transform.Position + _targetCam.Forward);
    }
}
