using HatchLab.Core;

namespace HatchLab.UI;

/// <summary>The win screen; Next goes on to the next level.</summary>
public class MenuWin : AMenu
{
    public void OnNext()
    {
        game!.menuHome.isDisplayingAfterWin = true;
        game.state = Game.States.Home;
    }
}
