using HatchLab.Core;

namespace HatchLab.Players;

public class Player : QvBehaviour
{
    public CharacterControl? characterControl;

    protected override void Awake()
    {
        base.Awake();
        PLAYER = this;
    }
}
