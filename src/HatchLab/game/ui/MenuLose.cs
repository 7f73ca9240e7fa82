using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>The lose screen: why the fight was lost and what helps; Retry returns to the home screen on the same level.</summary>
public class MenuLose : AMenu
{
    public const string ADVICE_MORE_CREATURES = "LOSE_MORE_CREATURES";
    public const string ADVICE_BETTER_RECIPE = "LOSE_BETTER_RECIPE";
    public const string ADVICE_BIGGER_QUEUE = "LOSE_BIGGER_QUEUE";

    public Button bRetry = null!;
    /// <summary>The line of advice under the title, in the player's language.</summary>
    public Text? tAdvice;

    protected override void Start()
    {
        bRetry.onClick.AddListener(OnRetry);
        FitAdviceToAllLines();
    }

    public override void Display()
    {
        base.Display();
        PlaySoundOnPlayer("Lose", 0.3f, Rand.Range(0.9f, 1f));
        var tally = game?.currentMapManager?.fightManager?.Tally;
        if (tAdvice.IsPresent()) tAdvice.text = Translate(AdviceKey(tally?.Advice ?? LoseAdvice.MoreCreatures));
    }

    public static string AdviceKey(LoseAdvice advice) => advice switch
    {
        LoseAdvice.BiggerQueue => ADVICE_BIGGER_QUEUE,
        LoseAdvice.BetterRecipe => ADVICE_BETTER_RECIPE,
        _ => ADVICE_MORE_CREATURES,
    };

    // Every line in every language is drawn at one size, so the card never changes its look with the reason.
    private void FitAdviceToAllLines()
    {
        var i18n = qvManager.IsPresent() ? qvManager!.i18nManager : null;
        if (!tAdvice.IsPresent() || !i18n.IsPresent()) return;
        var all = new List<string>();
        foreach (var key in (string[])[ADVICE_MORE_CREATURES, ADVICE_BETTER_RECIPE, ADVICE_BIGGER_QUEUE])
            all.AddRange(i18n!.GetStringInAllLanguages(key));
        tAdvice.FitsAlso = all;
    }

    public void OnRetry() => AfterInterstitial(() =>
    {
        PlaySoundOnPlayer(SOUND_SELECT_WIN_LOSE, 0.3f, Rand.Range(0.9f, 1f));
        CleanFightAndQueue();
        game!.state = Game.States.Home;
    });
}
