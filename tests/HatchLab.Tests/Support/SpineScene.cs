/*
 * Builds the game's outer loop in code, so tests can follow state changes, screens, levels and map
 * copies without the shipped scene. The constructor resets static state, writes a tiny content
 * folder and a save, and then creates services, managers, screens and finally the game that ties
 * them together. Tests normally call Started to run the first frame, use Play and Step to move on,
 * and read Journal, where state changes and screen calls are mixed in the order they happened.
 * Dispose detaches the static state again.
 */
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.UI;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Storage;
using HatchLab.Lab;
using HatchLab.Players;
using HatchLab.Services.Ads;
using HatchLab.Services.Analytics;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.Settings;
using HatchLab.Services.Sound;
using HatchLab.Services.StandIns;
using HatchLab.UI;

namespace HatchLab.Tests.Support;

/// <summary>
/// A small game scene built in code: the publisher bootstrap with analytics, the scene services, a map manager with
/// the assistant, screens that write what happens to them into <see cref="Journal"/>, and a content folder holding
/// <c>mapCount</c> bare map templates. Preferences live in a temp folder.
/// </summary>
internal sealed class SpineScene : IDisposable
{
    private readonly TempFolder _folder = new();

    public List<string> Journal { get; } = new();
    public World World { get; }
    public QvManager Services { get; }
    public AnalyticsManager Analytics { get; }
    public DataManager Data { get; }
    public ResourcesManager Resources { get; }
    public MapManager MapManager { get; }
    public PnjAssistante Assistant { get; }
    public Game Game { get; }
    public JournalHome Home { get; }

    public SpineScene(int savedLevel = 1, int mapCount = 5, int ignoreFirstMapRandom = 2, bool tutorialFinished = false, int seed = 7)
    {
        // These resets come first because registry, shared managers and developer commands are
        // static and would otherwise carry over from the previous test.
        QvBehaviour.ClearRegistry();
        BaseManager.ResetShared();
        DevCommands.Clear();
        Rand.Seed(seed);
        World = World.Create();

        // The content files must be on disk before GameContent opens the folder below. With the
        // default mapCount of 5 the maps are Map0 to Map4, and the same count goes to numberMaps,
        // so the two agree.
        _folder.Write("content/content.json", "{ \"name\": \"test\" }");
        for (int i = 0; i < mapCount; i++)
            _folder.Write($"content/Maps/Map{i}.json", $"{{ \"name\": \"Map{i}\", \"components\": [ {{ \"type\": \"Map\" }} ] }}");
        Assets.Library = GameContent.Open(System.IO.Path.Combine(_folder.Path, "content"));
        Prefs.Use(new PreferenceStore(System.IO.Path.Combine(_folder.Path, "save")));
        // Saved before DataManager is created, so the scene begins with this level already in the
        // store, like a returning player's.
        Prefs.SetInt("关卡1", savedLevel);
        if (tutorialFinished) Prefs.SetInt("TUTORIAL1", 1);

        var services = new GameObject("Services");
        Analytics = new GameObject("Analytics").AddComponent<AnalyticsManager>();
        Analytics.Transform.SetParent(services.Transform, false);
        new GameObject("Ads").AddComponent<AdsManager>().Transform.SetParent(services.Transform, false);
        new GameObject("Sound").AddComponent<SoundManager>().Transform.SetParent(services.Transform, false);
        new GameObject("NoInternet").AddComponent<NoInternetManager>().Transform.SetParent(services.Transform, false);
        var settings = new GameObject("Settings");
        // Deactivated before the manager is added, and left that way: the settings object is
        // present among the services but not active.
        settings.SetActive(false);
        settings.AddComponent<SettingManager>().Transform.SetParent(services.Transform, false);
        // Added after the service children are attached, so they are already in place beneath it
        // from the moment it exists.
        Services = services.AddComponent<QvManager>();
        Services.qvConfig = new QvConfig();

        Data = new GameObject("DataManager").AddComponent<DataManager>();
        // Both map settings are assigned before the component wakes, so it does not start with its
        // default values.
        Resources = Inactive<ResourcesManager>("ResourcesManager", r =>
        {
            r.numberMaps = mapCount;
            r.ignoreFirstMapRandom = ignoreFirstMapRandom;
        });
        var player = new GameObject("Player").AddComponent<Player>();
        player.characterControl = player.GameObject.AddComponent<CharacterControl>();
        new GameObject("Cam").AddComponent<Cam>();

        MapManager = new GameObject("MapManager").AddComponent<MapManager>();
        Assistant = new GameObject("Assistant").AddComponent<PnjAssistante>();
        Assistant.Transform.SetParent(MapManager.Transform, false);
        MapManager.pnjAssistante = Assistant;

        Home = Menu<JournalHome>("Home", m =>
        {
            m.bPlay = Control<Button>(m, "Play");
            m.bSetting = Control<Button>(m, "Setting");
            m.tCurrentLevel = Control<Text>(m, "Level");
        });
        var hud = Menu<JournalHud>("Hud", m =>
        {
            m.bBack = Control<Button>(m, "Back");
            m.bSetting = Control<Button>(m, "Setting");
            m.tMoney = Control<Text>(m, "Money");
        });
        var lose = Menu<JournalLose>("Lose", m => m.bRetry = Control<Button>(m, "Retry"));
        var win = Menu<JournalWin>("Win", m => m.bNext = Control<Button>(m, "Next"));
        // Created after the screens and the map manager, because it needs references to them
        // before it is activated.
        Game = Inactive<Game>("Game", g =>
        {
            g.menuHome = Home;
            g.menuGame = hud;
            g.menuLose = lose;
            g.menuWin = win;
            g.currentMapManager = MapManager;
            g.GameObject.AddComponent<DevKeys>();
        });
        // Subscribed once the game is already active, but before any frame has run, so the changes
        // made from the first Step onwards are journalled.
        Game.onStateChanged += s => Journal.Add("state " + s);
    }

    /// <summary>Runs the first frame: the game starts and enters Home.</summary>
    public SpineScene Started()
    {
        // Returning the scene lets a test build and start it in one expression.
        Step();
        return this;
    }

    public void Step(int frames = 1)
    {
        // Frames last 0.02 s, so Step(50) covers one second.
        for (int i = 0; i < frames; i++) World.Step(0.02f);
    }

    /// <summary>Presses the home screen's Play button.</summary>
    public void Play() => Assert.True(Home.bPlay.Click());

    public int Level => Data.GetLevel();

    public void WriteContent(string assetFile, string text) => _folder.Write("content/" + assetFile, text);

    /// <summary>Live map copies under the game's object (run a frame first so destroyed ones are gone).</summary>
    public List<Map> MapCopies() => Children<Map>();

    /// <summary>
    /// Looks at direct children of the game only and matches the exact name, so a list with more
    /// than one entry reveals a leftover container.
    /// </summary>
    public List<Transform> TrashContainers()
    {
        var result = new List<Transform>();
        for (int i = 0; i < Game.Transform.ChildCount; i++)
            if (Game.Transform.GetChild(i).Name == Game.TRASH_NAME) result.Add(Game.Transform.GetChild(i));
        return result;
    }

    /// <summary>
    /// Direct children only, with at most one result per child; a T nested deeper is not found.
    /// </summary>
    private List<T> Children<T>() where T : class
    {
        var result = new List<T>();
        for (int i = 0; i < Game.Transform.ChildCount; i++)
            if (Game.Transform.GetChild(i).GetComponent<T>() is { } c) result.Add(c);
        return result;
    }

    /// <summary>
    /// The journal is handed over before the controls and before the screen wakes, so a Display or
    /// Hide triggered by waking is recorded too.
    /// </summary>
    private T Menu<T>(string name, Action<T> controls) where T : AMenu, IJournalMenu, new()
    {
        return Inactive<T>(name, m =>
        {
            m.Journal = Journal;
            controls(m);
        });
    }

    private static T Control<T>(Component menu, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(menu.Transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>A new object holding <typeparamref name="T"/>, configured before it wakes.</summary>
    internal static T Inactive<T>(string name, Action<T> configure) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var component = go.AddComponent<T>();
        configure(component);
        go.SetActive(true);
        return component;
    }

    public void Dispose()
    {
        Prefs.Use(null);
        LaunchFlags.Development = false;
        DevCommands.Clear();
        _folder.Dispose();
    }
}

/// <summary>
/// Gives Menu one way to pass the shared list to screens that derive from different menu classes.
/// </summary>
internal interface IJournalMenu
{
    List<string>? Journal { get; set; }
}

internal sealed class JournalHome : MenuHome, IJournalMenu
{
    public List<string>? Journal { get; set; }
    /// <summary>
    /// The line is written before the base call, so it precedes whatever the base screen journals
    /// or triggers in turn.
    /// </summary>
    public override void Display() { Journal?.Add("Home.Display"); base.Display(); }
    public override void Hide() { Journal?.Add("Home.Hide"); base.Hide(); }
}

/// <summary>
/// The entry captures level and started flag as they are at the moment of the call, for example
/// "Hud.Display level=1 started=True", so a test can check what had already been updated by then.
/// </summary>
internal sealed class JournalHud : MenuGame, IJournalMenu
{
    public List<string>? Journal { get; set; }
    public override void Display() { Journal?.Add($"Hud.Display level={DATAMANAGER!.GetLevel()} started={QVMANAGER!.HasGameStarted}"); base.Display(); }
    public override void Hide() { Journal?.Add("Hud.Hide"); base.Hide(); }
}

internal sealed class JournalLose : MenuLose, IJournalMenu
{
    public List<string>? Journal { get; set; }
    public override void Display() { Journal?.Add($"Lose.Display level={DATAMANAGER!.GetLevel()} started={QVMANAGER!.HasGameStarted}"); base.Display(); }
    public override void Hide() { Journal?.Add("Lose.Hide"); base.Hide(); }
}

internal sealed class JournalWin : MenuWin, IJournalMenu
{
    public List<string>? Journal { get; set; }
    public override void Display()
    {
        // mapChosen tells whether mapLast was already set when the win screen opened, which
        // exposes the order of choosing a map and showing the screen.
        Journal?.Add($"Win.Display level={DATAMANAGER!.GetLevel()} started={QVMANAGER!.HasGameStarted} mapChosen={RESOURCESMANAGER!.mapLast is not null}");
        base.Display();
    }
    public override void Hide() { Journal?.Add("Win.Hide"); base.Hide(); }
}
