namespace HatchLab.Core;

public class Cam : QvBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        CAM = this;
    }
}
