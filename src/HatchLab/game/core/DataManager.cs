namespace HatchLab.Core;

public class DataManager : QvBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        DATAMANAGER = this;
    }
}
