/*
 * Brings the shipped game to a win or a loss and reads the text on the result card, then checks
 * where Retry leads. The win test plays a real fight started by a development command, while the
 * lose test writes the fight's tally by hand and calls Lose. After each change of state the game
 * is stepped before the card is read.
 */
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Tests.Support;
using HatchLab.UI;

namespace HatchLab.Tests.UI;

/// <summary>The result cards of the shipped scene: the win card's coins from the fight, the lose card's advice.</summary>
public sealed class ResultCardTests : IDisposable
{
    private readonly ShippedGame _game = new(seed: 11);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The property has the same name as its type: C# takes Game.States as the type and Game.state
    /// as this instance. It is looked up on each use, as is the manager below.
    /// </summary>
    private static Game Game => QvBehaviour.GAME!;
    private static FightManager Manager => Game.currentMapManager.fightManager!;

    [Fact]
    public void The_win_card_shows_the_coins_the_fallen_enemies_dropped_not_the_level_s_coin_piles()
    {
        LaunchFlags.Development = true;
        Assert.True(DevCommands.Request(DevCommand.StartFight));
        _game.Step(1);
        // Coins picked up before the fight are not the fight's.
        QvBehaviour.PLAYER!.character!.GetMoney(SpawnCoin());
        // Ends when the state leaves Playing or after 5400 steps, 90 seconds at 60 a second, so a
        // fight that hangs or is lost fails at the next assertion instead of looping forever.
        int frames = 0;
        while (Game.state == Game.States.Playing && frames++ < 60 * 90) _game.Step(1);
        Assert.Equal(Game.States.Win, Game.state);

        // Built from the game's own constants, so new coin values need no change here. The coin
        // picked up before the fight would make the text differ if it were counted.
        int dropped = Enemy.COINS_DROPPED * HatchLab.Players.Character.MONEY_VALUE;
        Assert.Equal("+" + dropped, Game.menuWin.tCoinsEarned!.text);

        // The next level's cards start from nothing: a win without a fight earned no coins.
        _game.Step(1);
        Assert.True(Game.menuWin.bNext.Click());
        _game.Step(30);
        Assert.Equal(Game.States.Playing, Game.state);
        Game.Win();
        _game.Step(1);
        Assert.Equal("+0", Game.menuWin.tCoinsEarned.text);
    }

    private static HatchLab.Players.Money SpawnCoin()
    {
        // Clones the game's own coin template, so GetMoney receives the same kind of component as
        // in play.
        var template = QvBehaviour.RESOURCESMANAGER!.moneyPref!;
        return HatchLab.Engine.EngineObject.Instantiate(template.GameObject).GetComponent<HatchLab.Players.Money>()!;
    }

    /// <summary>
    /// The rows mark out the choice of advice. Outnumbered with room in the queue, as 1 against 2,
    /// asks for more creatures; a full queue that can grow asks for a bigger one, even at 3 against
    /// 3; a full queue that cannot grow, or equal or better numbers with room left, asks for a
    /// better recipe.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false, true, MenuLose.ADVICE_MORE_CREATURES, "EN")]
    [InlineData(1, 1, false, true, MenuLose.ADVICE_BETTER_RECIPE, "IT")]
    [InlineData(1, 3, false, true, MenuLose.ADVICE_MORE_CREATURES, "RU")]
    [InlineData(3, 3, true, true, MenuLose.ADVICE_BIGGER_QUEUE, "DE")]
    [InlineData(3, 5, true, true, MenuLose.ADVICE_BIGGER_QUEUE, "EN")]
    [InlineData(9, 12, true, false, MenuLose.ADVICE_BETTER_RECIPE, "FR")]
    [InlineData(3, 2, false, true, MenuLose.ADVICE_BETTER_RECIPE, "EN")]
    public void The_lose_card_says_in_the_player_s_language_what_would_have_helped(int creatures, int enemies, bool queueFull, bool canGrow, string key, string language)
    {
        var i18n = QvBehaviour.QVMANAGER!.i18nManager!;
        i18n.ChooseLanguage(language);
        Assert.True(Game.menuHome.bPlay.Click());
        _game.Step(1);
        // Takes the place of a played fight. It comes after Play, when the level's manager is the
        // current one, and before Lose, which brings up the card.
        Manager.Tally.LineUp(creatures, enemies, queueFull, canGrow);

        Game.Lose();
        _game.Step(1);

        var shown = Game.menuLose.tAdvice!.text;
        Assert.Equal(i18n.GetString(key), shown);
        // If a text were missing and GetString gave back the key, the equality above would still
        // pass; this line catches that.
        Assert.NotEqual(key, shown);
        // One size for every line in every language, so the card looks the same whatever the reason.
        Assert.Equal(21, Game.menuLose.tAdvice.FitsAlso.Count);
    }

    [Fact]
    public void After_Retry_the_home_screen_shows_the_worker_back_at_the_start_not_shut_in_the_arena()
    {
        Assert.True(Game.menuHome.bPlay.Click());
        _game.Step(1);
        var worker = QvBehaviour.PLAYER!.character!;
        // Moves the worker away first, so the last assertion cannot pass merely because he never
        // left the start.
        worker.PlaceAt(Manager.Transform.Position + new System.Numerics.Vector3(24f, 0f, 0f));
        _game.Step(1);
        Game.Lose();
        _game.Step(1);

        Assert.True(Game.menuLose.bRetry.Click());
        _game.Step(10);

        Assert.Equal(Game.States.Home, Game.state);
        // The start is the world's origin, so the length of his position is his distance from it.
        Assert.True(worker.Transform.Position.Length() < 0.2f, $"the worker is at {worker.Transform.Position}");
    }
}
