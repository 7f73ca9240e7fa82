namespace HatchLab.Core;

public class Cam : QvBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        CAM = this;
    }

    /// <summary>Back to the camera that follows the worker.</summary>
    public void SwitchToHuman() { }
}
