using HatchLab.Core;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>The lose screen; Retry returns to the home screen on the same level.</summary>
public class MenuLose : AMenu
{
    public Button bRetry = null!;

    protected override void Start() => bRetry.onClick.AddListener(OnRetry);

    public override void Display()
    {
        base.Display();
        PlaySoundOnPlayer("Lose", 0.3f, Rand.Range(0.9f, 1f));
    }

    public void OnRetry() => AfterInterstitial(() =>
    {
        PlaySoundOnPlayer(SOUND_SELECT_WIN_LOSE, 0.3f, Rand.Range(0.9f, 1f));
        CleanFightAndQueue();
        game!.state = Game.States.Home;
    });
}
