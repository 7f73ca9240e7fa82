using HatchLab.Core;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>The win screen; Next goes on to the next level.</summary>
public class MenuWin : AMenu
{
    public Button bNext = null!;

    protected override void Start() => bNext.onClick.AddListener(OnNext);

    public override void Display()
    {
        base.Display();
        PlaySoundOnPlayer("Win", 0.3f, Rand.Range(1f, 1.1f));
    }

    public void OnNext() => AfterInterstitial(() =>
    {
        PlaySoundOnPlayer(SOUND_SELECT_WIN_LOSE, 0.3f, Rand.Range(1f, 1.1f));
        CleanFightAndQueue();
        game!.menuHome.isDisplayingAfterWin = true;
        game.state = Game.States.Home;
    });
}
