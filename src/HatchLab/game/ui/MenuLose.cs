using HatchLab.Core;

namespace HatchLab.UI;

/// <summary>The lose screen; Retry returns to the home screen on the same level.</summary>
public class MenuLose : AMenu
{
    public void OnRetry() => game!.state = Game.States.Home;
}
