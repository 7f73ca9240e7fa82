using System.Globalization;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>The win screen: the level won and the coins picked up in it; Next goes on to the next level.</summary>
public class MenuWin : AMenu
{
    public Button bNext = null!;
    public Text? tLevelWon;
    public Text? tCoinsEarned;

    /// <summary>The worker's picked-up total when the level began, to tell what this level brought in.</summary>
    [NonSerialized] public int coinsAtLevelStart;

    protected override void Start()
    {
        bNext.onClick.AddListener(OnNext);
        if (game.IsPresent()) game.onStateChanged += OnStateChanged;
    }

    protected override void OnDestroy()
    {
        if (game.IsPresent()) game.onStateChanged -= OnStateChanged;
        base.OnDestroy();
    }

    private void OnStateChanged(Game.States state)
    {
        if (state == Game.States.Playing) coinsAtLevelStart = player?.character?.moneyPickedUp ?? 0;
    }

    public override void Display()
    {
        base.Display();
        PlaySoundOnPlayer("Win", 0.3f, Rand.Range(1f, 1.1f));
        // The saved level has already moved on to the next one.
        if (tLevelWon.IsPresent()) tLevelWon.text = LevelText(dataManager!.GetLevel() - 1);
        int earned = (player?.character?.moneyPickedUp ?? 0) - coinsAtLevelStart;
        if (tCoinsEarned.IsPresent()) tCoinsEarned.text = "+" + Math.Max(0, earned).ToString(CultureInfo.InvariantCulture);
    }

    public void OnNext() => AfterInterstitial(() =>
    {
        PlaySoundOnPlayer(SOUND_SELECT_WIN_LOSE, 0.3f, Rand.Range(1f, 1.1f));
        CleanFightAndQueue();
        game!.menuHome.isDisplayingAfterWin = true;
        game.state = Game.States.Home;
    });
}
