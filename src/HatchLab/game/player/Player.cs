using HatchLab.Core;

namespace HatchLab.Players;

public class Player : QvBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        PLAYER = this;
    }
}
