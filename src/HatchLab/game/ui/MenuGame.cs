using HatchLab.Core;

namespace HatchLab.UI;

/// <summary>The in-game HUD shown while a level is played.</summary>
public class MenuGame : AMenu
{
    public void OnBack() => game!.state = Game.States.Home;
}
