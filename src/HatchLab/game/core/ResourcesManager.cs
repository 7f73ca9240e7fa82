namespace HatchLab.Core;

public class ResourcesManager : QvBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        RESOURCESMANAGER = this;
    }
}
