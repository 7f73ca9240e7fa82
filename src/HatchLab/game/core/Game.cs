namespace HatchLab.Core;

public class Game : QvBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        GAME = this;
    }
}
