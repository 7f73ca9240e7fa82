using HatchLab.Core;
using HatchLab.Engine.Randomness;

namespace HatchLab.UI;

/// <summary>The win screen; Next goes on to the next level.</summary>
public class MenuWin : AMenu
{
    public override void Display()
    {
        base.Display();
        PlaySoundOnPlayer("Win", 0.3f, Rand.Range(1f, 1.1f));
    }

    public void OnNext() => AfterInterstitial(() =>
    {
        PlaySoundOnPlayer(SOUND_SELECT_WIN_LOSE, 0.3f, Rand.Range(1f, 1.1f));
        game!.menuHome.isDisplayingAfterWin = true;
        game.state = Game.States.Home;
    });
}
