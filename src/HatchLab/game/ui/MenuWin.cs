using System.Globalization;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>The win screen: the level won and the coins its fight earned; Next goes on to the next level.</summary>
public class MenuWin : AMenu
{
    public Button bNext = null!;
    public Text? tLevelWon;
    public Text? tCoinsEarned;

    protected override void Start() => bNext.onClick.AddListener(OnNext);

    public override void Display()
    {
        base.Display();
        PlaySoundOnPlayer("Win", 0.3f, Rand.Range(1f, 1.1f));
        // The saved level has already moved on to the next one.
        if (tLevelWon.IsPresent()) tLevelWon.text = LevelText(dataManager!.GetLevel() - 1);
        // The money the fallen enemies dropped; some of it may still be sliding to the worker.
        int earned = game?.currentMapManager?.fightManager?.Tally.moneyEarned ?? 0;
        if (tCoinsEarned.IsPresent()) tCoinsEarned.text = "+" + earned.ToString(CultureInfo.InvariantCulture);
    }

    public void OnNext() => AfterInterstitial(() =>
    {
        PlaySoundOnPlayer(SOUND_SELECT_WIN_LOSE, 0.3f, Rand.Range(1f, 1.1f));
        CleanFightAndQueue();
        game!.menuHome.isDisplayingAfterWin = true;
        game.state = Game.States.Home;
    });
}
