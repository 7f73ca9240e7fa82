/*
 * Loads the shipped scenes into a fresh world and drives them by button clicks and fixed time
 * steps, without a window. The constructor resets the static registries and points the shared
 * library and preferences at this test's own objects; Run then loads a scene and steps it past its
 * start. After that the tests reach the game through the static QvBehaviour references, which are
 * filled only once a scene has run. Two of the tests cover the content the scenes rely on: the
 * enemy waves and the map templates.
 */
using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Input;
using HatchLab.Engine.Storage;
using HatchLab.Engine.Tweening;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.StandIns;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Core;

public sealed class MainSceneTests : IDisposable
{
    private readonly TempFolder _save = new();
    private readonly ContentLibrary _content;

    public MainSceneTests()
    {
        // The registry is static and would still point at the previous test's objects, so it is
        // emptied before anything is loaded.
        QvBehaviour.ClearRegistry();
        BaseManager.ResetShared();
        _content = GameContent.Open(ContentLibrary.FindDefaultRoot());
        Assets.Library = _content;
        // Progress goes to a new temporary folder, so each test starts at level 1 with nothing
        // saved.
        Prefs.Use(new PreferenceStore(_save.Path));
    }

    public void Dispose()
    {
        // The store is let go before its folder is removed, so nothing later can save into a
        // folder that is gone.
        Prefs.Use(null);
        _save.Dispose();
    }

    /// <summary>
    /// Returns the world after two steps of 0.02 s, so the tests meet a scene that has already
    /// started.
    /// </summary>
    private World Run(string scenePath)
    {
        var world = World.Create();
        world.LoadScene(_content.LoadScene(scenePath));
        world.Step(0.02f);
        world.Step(0.02f);
        return world;
    }

    [Fact]
    public void The_first_scene_named_by_the_content_root_starts_on_the_home_screen_with_the_first_map()
    {
        // Opened before the scene is loaded, or the warnings given during start-up would be missed
        // by the last check.
        using var log = new LogCapture();
        var world = Run(GameContent.FirstScene(_content));

        var game = QvBehaviour.GAME!;
        Assert.Equal(Game.States.Home, game.state);
        Assert.True(game.menuHome.GameObject.ActiveSelf);
        Assert.False(game.menuGame.GameObject.ActiveSelf);
        Assert.Equal("Level 1", game.menuHome.tCurrentLevel.text);
        // The level word follows the language picked over the home screen.
        QvBehaviour.QVMANAGER!.i18nManager!.ChooseLanguage("RU");
        Assert.Equal("Уровень 1", game.menuHome.tCurrentLevel.text);
        QvBehaviour.QVMANAGER.i18nManager.ChooseLanguage("EN");
        Assert.Equal("Map0", game.map!.Name);
        Assert.Same(world.Roots.SelectMany(r => r.GetComponentsInChildren<HatchLab.UI.UiTools>(includeInactive: true)).Single(), game.uiTool);
        Assert.True(QvBehaviour.GAME!.IsInit());
        Assert.NotNull(QvBehaviour.QVMANAGER!.analyticsManager);
        Assert.True(QvBehaviour.QVMANAGER.GameObject.SurvivesSceneLoad);
        // The shipped services start cleanly: nothing may complain.
        Assert.Empty(log.Sink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void A_level_can_be_played_won_and_followed_by_the_next_one_with_the_screens_buttons()
    {
        var world = Run("Scenes/Main");
        var game = QvBehaviour.GAME!;
        // The stick's first-use hint shows over the level only, never under the buttons of the other screens.
        var stick = world.GetSystem<InputSystem>()!.Joystick!;
        Assert.False(stick.IsHintVisible);

        Assert.True(game.menuHome.bPlay.Click());
        Assert.Equal(Game.States.Playing, game.state);
        world.Step(0.02f);
        Assert.True(stick.IsHintVisible);
        world.Step(0.02f);
        // Win is called directly, which skips the fight and leaves only the change of screens to
        // test.
        game.Win();
        world.Step(0.02f);
        Assert.True(game.menuWin.GameObject.ActiveSelf);
        Assert.False(stick.IsHintVisible);
        Assert.True(game.menuWin.bNext.Click());
        world.Step(0.02f);

        Assert.Equal(Game.States.Playing, game.state);
        Assert.True(game.menuGame.GameObject.ActiveSelf);
        Assert.False(game.menuHome.GameObject.ActiveSelf);
        Assert.Equal("Level 2", game.menuHome.tCurrentLevel.text);
        // Levels count from 1 and maps from 0, so level 2 is played on Map1.
        Assert.Equal("Map1", game.map!.Name);
        Assert.True(game.currentMapManager.pnjAssistante.GameObject.ActiveSelf);

        Assert.True(stick.IsHintVisible);
        game.Lose();
        world.Step(0.02f);
        Assert.False(stick.IsHintVisible);
        Assert.True(game.menuLose.bRetry.Click());
        world.Step(0.02f);
        // Retry leads back to the home screen with the same map, whereas Next went straight on
        // playing.
        Assert.Equal(Game.States.Home, game.state);
        Assert.True(game.menuHome.GameObject.ActiveSelf);
        Assert.Equal("Map1", game.map!.Name);
    }

    [Fact]
    public void The_resources_hold_every_level_wave_every_template_and_the_current_map_count()
    {
        Run("Scenes/Main");
        var resources = QvBehaviour.RESOURCESMANAGER!;

        Assert.Equal(resources.GetCount(ResourcesManager.PATH_MAP, "Map*.json"), resources.numberMaps);
        // The value is a map number: with 5 maps it may be 0 to 4.
        Assert.InRange(resources.ignoreFirstMapRandom, 0, resources.numberMaps - 1);
        for (int level = 1; level <= ResourcesManager.LAST_LISTED_LEVEL; level++)
        {
            var wave = resources.GetEnemyListOfCurrentLevel(level);
            Assert.NotEmpty(wave);
            Assert.All(wave, enemy => Assert.NotNull(enemy));
            // Compares both ways: levels 5 and 10 must have a boss, and levels 4 and 6 must not.
            Assert.Equal(level % 5 == 0, wave.Any(e => e.isBoss));
        }
        // Found by reflection, so a public Creature field added later is checked without touching
        // this test.
        foreach (var field in typeof(ResourcesManager).GetFields().Where(f => f.FieldType == typeof(HatchLab.Combat.Creature)))
            Assert.NotNull(field.GetValue(resources));
        Assert.NotNull(resources.moneyPref);
        Assert.NotNull(resources.moneyToGivePref);
        Assert.NotNull(resources.floatingTextMoneyPref);
        Assert.NotNull(resources.floatingTextDamagePref);
    }

    [Fact]
    public void Every_map_template_loads_with_its_marker_decoration_and_coin_piles()
    {
        var floors = new List<Engine.Mathematics.Color>();
        // The files are counted and then loaded as Map0 up to count - 1, so the numbering must
        // have no gap.
        int count = ResourcesManager.CountNumbered(Path.Combine(_content.Root, "Maps"), "Map*.json");
        for (int i = 0; i < count; i++)
        {
            var template = _content.LoadTemplate(ResourcesManager.PATH_MAP + ResourcesManager.MAP_NAME + i)!;
            Assert.NotNull(template.GetComponent<Map>());
            var tiles = template.Transform.Find("FloorDecoration/Tiles")!.GetComponent<Engine.Rendering.ShapeModel>()!;
            floors.Add(tiles.GetColor(0));
            Assert.NotEmpty(template.GetComponentsInChildren<HatchLab.Players.Money>());
        }
        // Each level's map reads differently at a glance.
        Assert.Equal(count, floors.Distinct().Count());
    }

    [Fact]
    public void Buttons_punch_when_clicked_and_the_money_label_punches_without_piling_up_tweens()
    {
        var world = Run("Scenes/Main");
        var game = QvBehaviour.GAME!;
        var play = game.menuHome.bPlay.Transform;

        Assert.True(game.menuHome.bPlay.Click());
        world.Step(0.1f);
        Assert.NotEqual(Vector3.One, play.LocalScale);
        // A hundred changes arrive without a step between them, the last being 99 * 10 = 990, so a
        // tween started for each would pile up here.
        for (int i = 0; i < 100; i++) game.menuGame.SetMoney(i * 10);
        var label = game.menuGame.tMoney.Transform;
        world.Step(0.1f);
        Assert.NotEqual(Vector3.One, label.LocalScale);
        // Ten steps of 0.1 s give the punches a full second to end; both scales must then be
        // exactly one again, with no tween left.
        for (int i = 0; i < 10; i++) world.Step(0.1f);

        Assert.Equal("990", game.menuGame.tMoney.text);
        Assert.Equal(Vector3.One, label.LocalScale);
        Assert.Equal(Vector3.One, play.LocalScale);
        Assert.False(Tweens.IsTweening(label));
        Assert.False(Tweens.IsTweening(play));
    }

    [Fact]
    public void The_home_screen_refreshes_the_no_internet_overlay_while_it_is_up()
    {
        // The probe is static and shared with other tests, so it is kept here and put back in the
        // finally block even when a check fails.
        var reachable = NoInternetManager.isNetworkReachable;
        try
        {
            NoInternetManager.isNetworkReachable = () => false;
            var world = Run("Scenes/Main");
            var overlay = QvBehaviour.QVMANAGER!.noInternetManager!.overlay!;
            Assert.True(overlay.ActiveSelf);

            NoInternetManager.isNetworkReachable = () => true;
            Assert.True(QvBehaviour.GAME!.menuHome.bPlay.Click());
            // 80 steps are 1.6 s of play with the network back. The overlay must stay, because it
            // is refreshed only while the home screen is up; after Back, 1.2 s are enough for it
            // to go.
            for (int i = 0; i < 80; i++) world.Step(0.02f);
            Assert.True(overlay.ActiveSelf);

            QvBehaviour.GAME.menuGame.bBack.Click();
            for (int i = 0; i < 60; i++) world.Step(0.02f);
            Assert.False(overlay.ActiveSelf);
        }
        finally
        {
            NoInternetManager.isNetworkReachable = reachable;
        }
    }
}
