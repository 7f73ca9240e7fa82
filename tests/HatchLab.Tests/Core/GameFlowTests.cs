/*
 * Drives the game's state machine through its whole cycle of home, playing, win and lose, using a
 * SpineScene that records state changes and screen calls in a journal. Each test starts a scene at
 * a saved level, moves it with Play, Win, Lose or a menu handler, and compares the journal, the
 * level and the chosen map. Tests that care about one transition only clear the journal just
 * before it. Map copies are looked up after a Step, because the swap from the old copy to the new
 * one needs a frame to settle.
 */
using HatchLab.Core;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Core;

public class GameFlowTests
{
    /// <summary>
    /// Entering a state hides these four screens before one is displayed, so the block follows
    /// every "state" entry in the expected journals. The order counts, since the journals are
    /// compared position by position.
    /// </summary>
    private static readonly string[] HideAll = { "Home.Hide", "Hud.Hide", "Lose.Hide", "Win.Hide" };

    /// <summary>
    /// Splices string arrays into the sequence and casts each other part to string, so a part of
    /// another type would throw. Seq("state Home", HideAll, "Home.Display") gives six entries.
    /// </summary>
    private static string[] Seq(params object[] parts) =>
        parts.SelectMany(p => p is string[] many ? many : new[] { (string)p }).ToArray();

    [Fact]
    public void Starting_enters_home_shows_the_home_screen_builds_the_map_and_offers_music_without_vibration()
    {
        using var scene = new SpineScene(savedLevel: 1).Started();

        // The journal has not been cleared here, so the next check covers the whole start: one
        // state change and nothing else.
        Assert.Equal(Game.States.Home, scene.Game.state);
        Assert.Equal(Seq("state Home", HideAll, "Home.Display"), scene.Journal);
        Assert.Equal("关卡1", scene.Home.tCurrentLevel.text);
        Assert.True(scene.Services.qvConfig!.SoundMusic);
        Assert.False(scene.Services.qvConfig!.Vibration);
        scene.Step();
        Assert.Equal("Map0", Assert.Single(scene.MapCopies()).Name);
        Assert.Single(scene.TrashContainers());
    }

    [Fact]
    public void Winning_level_3_advances_the_level_before_the_win_screen_and_rebuilds_the_map_for_level_4()
    {
        using var scene = new SpineScene(savedLevel: 3).Started();
        scene.Play();
        // Templates are numbered from 0 and levels from 1, so level 3 uses Map2.
        Assert.Equal("Map2", scene.Resources.mapLast!.Name);
        scene.Journal.Clear();

        scene.Game.Win();
        // The second call finds the state already at Win and must do nothing: a repeat would add
        // journal entries and push the level to 5.
        scene.Game.Win();

        // The win screen already reads level 4 while no map is chosen yet, which proves the order:
        // advance the level, drop the old choice, display, and only then choose Map3.
        Assert.Equal(Seq("state Win", HideAll, "Win.Display level=4 started=False mapChosen=False"), scene.Journal);
        // The old map is garbage now: the front end is asked to collect it while the win screen shows.
        Assert.True(scene.World.TakeMemoryReleaseRequest());
        Assert.Equal(4, scene.Level);
        Assert.Equal("Map3", scene.Resources.mapLast!.Name);
        scene.Step();
        Assert.Equal("Map3", Assert.Single(scene.MapCopies()).Name);
        Assert.Single(scene.TrashContainers());
    }

    [Fact]
    public void Losing_keeps_the_level_and_rebuilds_the_map_from_the_same_template()
    {
        using var scene = new SpineScene(savedLevel: 3).Started();
        scene.Step();
        // Kept so that the end of the test can tell a rebuilt copy from the old one, as both carry
        // the name Map2.
        var firstCopy = Assert.Single(scene.MapCopies());
        scene.Play();
        Assert.Equal(Seq("state Home", HideAll, "Home.Display", "state Playing", HideAll, "Hud.Display level=3 started=True"), scene.Journal);
        scene.Journal.Clear();
        // Building the first level's map asks nothing; its end does.
        Assert.False(scene.World.TakeMemoryReleaseRequest());

        scene.Game.Lose();
        // As with a win, a repeated loss is ignored because the state is no longer Playing.
        scene.Game.Lose();
        Assert.True(scene.World.TakeMemoryReleaseRequest());
        scene.Step();

        Assert.Equal(Seq("state Lose", HideAll, "Lose.Display level=3 started=False"), scene.Journal);
        Assert.Equal(3, scene.Level);
        var copy = Assert.Single(scene.MapCopies());
        // The same template must still give a new copy: whatever happened to the old one during
        // play goes away with it.
        Assert.NotSame(firstCopy, copy);
        Assert.True(firstCopy.IsDestroyed);
        Assert.Equal("Map2", copy.Name);
    }

    [Theory]
    [InlineData(Game.States.Home)]
    [InlineData(Game.States.Lose)]
    [InlineData(Game.States.Win)]
    public void Win_and_lose_outside_playing_change_nothing(Game.States from)
    {
        using var scene = new SpineScene(savedLevel: 3).Started();
        // Home is where Started leaves the scene. Lose and Win can only be reached through
        // Playing, so those cases play a level first.
        if (from != Game.States.Home)
        {
            scene.Play();
            if (from == Game.States.Lose) scene.Game.Lose(); else scene.Game.Win();
        }
        // Read after the set-up, because the Win case has already moved from level 3 to 4 by now.
        int level = scene.Level;
        scene.Journal.Clear();

        scene.Game.Win();
        scene.Game.Lose();

        Assert.Empty(scene.Journal);
        Assert.Equal(from, scene.Game.state);
        Assert.Equal(level, scene.Level);
    }

    [Fact]
    public void Next_after_a_win_goes_home_then_straight_on_to_playing_the_next_level()
    {
        using var scene = new SpineScene(savedLevel: 3).Started();
        scene.Play();
        scene.Game.Win();
        // Lets the rebuild done by the win settle, so that exactly one copy is left to compare
        // with later.
        scene.Step();
        var winCopy = Assert.Single(scene.MapCopies());
        scene.Journal.Clear();

        scene.Game.menuWin.OnNext();

        // One OnNext call yields two full state changes. The level reads 4 here because the win
        // had advanced it, not the button.
        Assert.Equal(Seq("state Home", HideAll, "Home.Display", "state Playing", HideAll, "Hud.Display level=4 started=True"), scene.Journal);
        Assert.Equal(Game.States.Playing, scene.Game.state);
        // The after-win mark must be used up by this pass through home; if it stayed set, a later
        // visit home could not be told from one after a win.
        Assert.False(scene.Home.isDisplayingAfterWin);
        Assert.Equal("关卡4", scene.Home.tCurrentLevel.text);
        // The home change finishes after the nested Playing change: its reset builds the level's map last.
        scene.Step();
        var copy = Assert.Single(scene.MapCopies());
        // Both copies come from Map3, so only the identity shows that going home built the map
        // again.
        Assert.NotSame(winCopy, copy);
        Assert.Equal("Map3", copy.Name);
        Assert.Single(scene.TrashContainers());
    }

    [Fact]
    public void Retry_after_a_loss_stays_on_the_home_screen_with_the_same_level()
    {
        using var scene = new SpineScene(savedLevel: 3).Started();
        scene.Play();
        scene.Game.Lose();
        scene.Journal.Clear();

        scene.Game.menuLose.OnRetry();

        // Unlike OnNext after a win, there is no Playing entry after the home screen: the player
        // has to press play again.
        Assert.Equal(Seq("state Home", HideAll, "Home.Display"), scene.Journal);
        Assert.Equal(Game.States.Home, scene.Game.state);
        Assert.Equal("关卡3", scene.Home.tCurrentLevel.text);
    }

    [Fact]
    public void Writing_the_current_state_again_is_ignored()
    {
        using var scene = new SpineScene().Started();
        scene.Play();
        scene.Journal.Clear();

        // Even the hide calls must not run again, so the journal stays empty.
        scene.Game.state = Game.States.Playing;

        Assert.Empty(scene.Journal);
    }

    [Fact]
    public void Map_choice_holds_through_losses_and_is_drawn_again_after_each_win_past_the_last_template()
    {
        using var scene = new SpineScene(savedLevel: 5).Started();
        // Level 5 is the last level with a template of its own, at index 4.
        Assert.Equal("Map4", scene.Resources.mapLast!.Name);
        scene.Play();
        scene.Game.Win();

        var drawn = new List<string>();
        // Level 5 was won above, so the loop covers levels 6 to 39, which makes 34 draws.
        for (int level = 6; level < 40; level++)
        {
            var chosen = scene.Resources.mapLast!;
            drawn.Add(chosen.Name);
            // OnNext leads straight into Playing, so Lose takes effect. Retry then stops at home,
            // which is why Play is needed before the level can be won.
            scene.Game.menuWin.OnNext();
            scene.Game.Lose();
            scene.Game.menuLose.OnRetry();
            scene.Play();
            // A loss, a retry and a new start all rebuild the map, yet the drawn template must
            // stay the same until the win below.
            Assert.Same(chosen, scene.Resources.mapLast);
            scene.Game.Win();
        }

        Assert.All(drawn, name => Assert.Contains(name, new[] { "Map2", "Map3", "Map4" }));
        // With 34 draws, each of the three templates should turn up; a choice stuck on one of them
        // fails here.
        Assert.Equal(3, drawn.Distinct().Count());
    }

    [Fact]
    public void Level_ends_count_the_tutorial_only_once_it_is_finished()
    {
        using var unfinished = new SpineScene(savedLevel: 3).Started();
        unfinished.Play();
        unfinished.Game.Win();
        Assert.False(unfinished.Data.IsTutorialFinished());
        Assert.Equal(0, unfinished.Analytics.CustomEventCount(0));

        using var finished = new SpineScene(savedLevel: 3, tutorialFinished: true).Started();
        finished.Play();
        finished.Game.Lose();
        finished.Game.menuLose.OnRetry();
        finished.Play();
        finished.Game.Win();
        Assert.True(finished.Data.IsTutorialFinished());
        // One loss and one win make 2. The tutorial flag given to the scene at set-up adds nothing
        // to the counter.
        Assert.Equal(2, finished.Analytics.CustomEventCount(0));
    }

    [Fact]
    public void Level_1_hides_the_assistant_and_level_2_finishes_the_tutorial_and_shows_it()
    {
        using var scene = new SpineScene(savedLevel: 1).Started();
        scene.Play();
        Assert.False(scene.Assistant.GameObject.ActiveSelf);

        scene.Game.Win();
        // Going on from the win starts level 2, and it is that start which finishes the tutorial.
        scene.Game.menuWin.OnNext();

        Assert.Equal(2, scene.Level);
        Assert.True(scene.Data.IsTutorialFinished());
        Assert.True(scene.Assistant.GameObject.ActiveSelf);
        // The win of level 1 came while the tutorial was unfinished and is not counted, so the
        // single count comes from finishing the tutorial itself.
        Assert.Equal(1, scene.Analytics.CustomEventCount(0));
    }

    [Fact]
    public void Back_from_the_hud_returns_home_without_finishing_the_game()
    {
        using var scene = new SpineScene(savedLevel: 2).Started();
        scene.Play();
        scene.Journal.Clear();

        scene.Game.menuGame.OnBack();

        Assert.Equal(Seq("state Home", HideAll, "Home.Display"), scene.Journal);
        Assert.Equal(2, scene.Level);
        // Going back leaves the started mark on, whereas the win and lose screens are displayed
        // with started=False.
        Assert.True(scene.Services.HasGameStarted);
    }

    [Fact]
    public void The_settings_buttons_open_the_settings_panel_without_changing_state()
    {
        using var scene = new SpineScene().Started();
        var panel = scene.Services.settingManager!.GameObject;
        Assert.False(panel.ActiveSelf);

        scene.Home.OnSetting();
        Assert.True(panel.ActiveSelf);
        // Closed again so that the last check depends on the HUD's button and not on the home
        // screen's.
        panel.SetActive(false);
        scene.Play();
        scene.Game.menuGame.OnSetting();

        Assert.True(panel.ActiveSelf);
        Assert.Equal(Game.States.Playing, scene.Game.state);
    }

    [Theory]
    [InlineData(DevCommand.WinLevel, Game.States.Win, 4)]
    [InlineData(DevCommand.LoseLevel, Game.States.Lose, 3)]
    public void Development_commands_end_the_level_in_the_next_frame(DevCommand command, Game.States expected, int level)
    {
        using var scene = new SpineScene(savedLevel: 3).Started();
        // Without the development flag the request is refused, and the step after it shows that
        // nothing was queued.
        Assert.False(DevCommands.Request(command));
        scene.Step();
        Assert.Equal(Game.States.Home, scene.Game.state);

        LaunchFlags.Development = true;
        Assert.True(DevCommands.Request(command));
        // An accepted request only waits; the state changes in the next step. Win and Lose do
        // nothing at home, so the command has to do more than call them.
        Assert.Equal(Game.States.Home, scene.Game.state);
        scene.Step();

        Assert.Equal(expected, scene.Game.state);
        Assert.Equal(level, scene.Level);
    }
}
