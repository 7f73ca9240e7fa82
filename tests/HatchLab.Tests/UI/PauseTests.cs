/*
 * Drives the pause panel of a running game world through the input system's Back and Menu and
 * through button clicks, then reads the panel, game state, clock and audio to see what followed.
 * xUnit creates the class anew for each test, so the constructor finds the panel and brings the
 * game into a running level before a test body starts, and Dispose takes that world down again.
 */
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.UI;
using HatchLab.Players;
using HatchLab.Tests.Support;
using HatchLab.UI;

namespace HatchLab.Tests.UI;

/// <summary>The pause panel of the shipped game: Escape and Start during a level, what it freezes, where its buttons lead.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly ShippedGame _shipped = new(seed: 1);
    /// <summary>
    /// Field initializers run from top to bottom, so the static is read only after the line above
    /// has built the world; swapping the two would read it too early.
    /// </summary>
    private readonly Game _game = QvBehaviour.GAME!;
    private readonly MenuPause _pause;
    private UIInputSystem UI => _shipped.World.GetOrAddSystem<UIInputSystem>();

    public PauseTests()
    {
        var found = new List<MenuPause>(1);
        // Inactive objects are included because a closed panel may be switched off; Single then
        // fails on no panel or on two.
        _shipped.World.GetComponentsInScene(found, includeInactive: true);
        _pause = Assert.Single(found);
        _game.state = Game.States.Playing;
        _shipped.Step(60);
    }

    public void Dispose() => _shipped.Dispose();

    private double GameTime => _shipped.World.Clock.GameTime;

    [Fact]
    public void Escape_in_a_level_holds_game_time_and_the_worker_and_Escape_again_resumes()
    {
        Assert.True(UI.Back());
        Assert.True(_pause.IsOpen);
        double before = GameTime;
        _shipped.Step(120);
        // Exact equality is meant: a tolerance would let a slowly creeping clock through.
        Assert.Equal(before, GameTime);
        var stick = FindStick();
        Assert.False(stick.MayMove());
        var audio = _shipped.World.GetOrAddSystem<HatchLab.Engine.Audio.AudioSystem>();
        Assert.True(audio.ApplicationPaused, "the voices are held with the game");

        // The HUD's Home button lies under the panel's shade: Escape now means Resume, not Home.
        Assert.True(UI.Back());
        Assert.False(_pause.IsOpen);
        Assert.Equal(Game.States.Playing, _game.state);
        _shipped.Step(60);
        // Sixty steps are about one second, so 0.9 leaves a little room around the moment of
        // resuming.
        Assert.True(GameTime > before + 0.9);
        Assert.True(stick.MayMove());
        Assert.False(audio.ApplicationPaused);
    }

    [Fact]
    public void Start_opens_and_closes_it_but_a_settings_panel_opened_from_it_goes_first()
    {
        Assert.True(UI.Menu());
        Assert.True(_pause.IsOpen);
        Assert.True(_pause.bSettings.Click());
        _shipped.Step(2);
        var settings = QvBehaviour.QVMANAGER!.settingManager!;
        Assert.True(settings.GameObject.ActiveInHierarchy);

        Assert.False(UI.Menu(), "Start leaves the settings panel alone");
        // Back closes only the topmost panel, so the pause is still open and Menu can reach it
        // again below.
        Assert.True(UI.Back());
        Assert.False(settings.GameObject.ActiveInHierarchy);
        Assert.True(_pause.IsOpen);
        _shipped.Step(2);
        Assert.True(UI.Menu());
        Assert.False(_pause.IsOpen);
    }

    [Fact]
    public void Home_from_the_pause_lands_on_the_home_screen_at_once_and_lets_time_run()
    {
        UI.Back();
        Assert.True(_pause.bHome.Click());
        Assert.Equal(Game.States.Home, _game.state);
        Assert.False(_pause.IsOpen);
        // An advertisement in between would mean the click did not lead home at once.
        Assert.False(QvBehaviour.QVMANAGER!.adsManager!.IsInterstitialOrRewardedVisible());
        double before = GameTime;
        _shipped.Step(30);
        Assert.True(GameTime > before);
    }

    [Fact]
    public void No_pause_outside_a_level_and_a_level_that_ends_closes_it()
    {
        _game.state = Game.States.Home;
        _shipped.Step(2);
        // The results of both calls are ignored, since the home screen may use them for something
        // else; what counts is that the panel stays closed.
        UI.Back();
        UI.Menu();
        Assert.False(_pause.IsOpen);

        _game.state = Game.States.Playing;
        _shipped.Step(60);
        UI.Menu();
        Assert.True(_pause.IsOpen);
        _game.Win();
        Assert.False(_pause.IsOpen);
        // The panel and the hold on the clock have to go together, or time would stay stopped
        // after the level ended.
        Assert.False(_shipped.World.Clock.IsHeld);
    }

    private static JoystickSetter FindStick()
    {
        var found = new List<JoystickSetter>(1);
        World.Current.GetComponentsInScene(found, includeInactive: true);
        return Assert.Single(found);
    }
}
