using HatchLab.Combat;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Lab;
using HatchLab.UI;

namespace HatchLab.Core;

/// <summary>
/// The scene's state machine (Home, Playing, Lose, Win). Every change of state shows its screen, tells the publisher
/// services, advances the level on a win and rebuilds the level's map copy and the "Trash" container.
/// </summary>
public class Game : QvBehaviour
{
    public enum States
    {
        None = 0,
        Home = 1,
        Playing = 2,
        Lose = 3,
        Win = 4,
    }

    public const string TRASH_NAME = "Trash";

    private States _state = States.None;

    /// <summary>Raised with the new state on every change, before its side effects run.</summary>
    public event Action<States>? onStateChanged;

    public MenuHome menuHome = null!;
    public MenuGame menuGame = null!;
    public MenuLose menuLose = null!;
    public MenuWin menuWin = null!;

    /// <summary>Parent of every short-lived effect object; replaced by each reset.</summary>
    [NonSerialized] public Transform? trash;

    /// <summary>The screens' button animations.</summary>
    public UiTools uiTool = null!;

    public MapManager currentMapManager = null!;

    /// <summary>The named effects; everything placed through it lands in <see cref="trash"/>.</summary>
    public FxTools fxTool = null!;

    /// <summary>The fluid palette of the pumps, hoses and screens.</summary>
    public ColorTools colorTool = null!;

    /// <summary>The live copy of the current level's map template.</summary>
    [NonSerialized] public Map? map;

    public States state
    {
        get => _state;
        set => ChangeState(value);
    }

    protected override void Awake()
    {
        base.Awake();
        GAME = this;
    }

    protected override void Start()
    {
        GAME!.state = States.Home;
        var config = qvManager?.qvConfig;
        if (config is not null)
        {
            config.SoundMusic = true;
            config.Vibration = false;
        }
    }

    /// <summary>Ends the running level as won; ignored unless the game is playing.</summary>
    public void Win()
    {
        if (GAME!.state == States.Playing) GAME.state = States.Win;
    }

    /// <summary>Ends the running level as lost; ignored unless the game is playing.</summary>
    public void Lose()
    {
        if (GAME!.state == States.Playing) GAME.state = States.Lose;
    }

    /// <summary>Development shortcut: wins the level at once, starting it first from the home screen.</summary>
    public void DevWin()
    {
        StartFromHome();
        Win();
    }

    /// <summary>Development shortcut: loses the level at once, starting it first from the home screen.</summary>
    public void DevLose()
    {
        StartFromHome();
        Lose();
    }

    /// <summary>Development shortcut: starts the level if needed and fights its enemies with a few template creatures.</summary>
    public void DevFight()
    {
        StartFromHome();
        if (GAME!.state == States.Playing) currentMapManager.fightManager?.DevFight();
    }

    private void StartFromHome()
    {
        if (GAME!.state == States.Home) GAME.state = States.Playing;
    }

    private void ChangeState(States value)
    {
        // Repeated reports (a fight that ends twice) must not run the side effects again.
        if (value == _state) return;
        _state = value;
        onStateChanged?.Invoke(value);

        switch (value)
        {
            case States.Home:
                HideAllMenus();
                player?.character?.ReturnToStart();
                // After a win this display moves the game straight on to Playing before the reset below.
                menuHome.Display();
                Reset();
                break;
            case States.Playing:
                qvManager!.OnGameStarted(dataManager!.GetLevel());
                HideAllMenus();
                menuGame.Display();
                ManageCustomElement();
                break;
            case States.Lose:
                qvManager!.OnGameFinished(false, 0);
                HideAllMenus();
                menuLose.Display();
                EndLevel();
                break;
            case States.Win:
                // The next level chooses its own map.
                resourcesManager!.mapLast = null;
                qvManager!.OnGameFinished(true, 0);
                dataManager!.NextLevel();
                HideAllMenus();
                menuWin.Display();
                EndLevel();
                break;
        }
    }

    private void EndLevel()
    {
        // Once the tutorial is done every level end writes the flag again, which counts in analytics.
        if (dataManager!.IsTutorialFinished()) dataManager.SetTutorialFinished();
        cam!.SwitchToHuman();
        player!.characterControl!.Release();
        Reset();
        // The level's map and trash are garbage now, and the win or lose screen is a moment a short pause goes unseen.
        World.Current.RequestMemoryRelease();
    }

    public void HideAllMenus()
    {
        menuHome.Hide();
        menuGame.Hide();
        menuLose.Hide();
        menuWin.Hide();
    }

    /// <summary>A new "Trash" container and a new copy of the current level's map template.</summary>
    public void Reset()
    {
        ClearTrash();
        var template = resourcesManager!.GetMap();
        if (template is null)
        {
            Log.Error($"No map template for level {dataManager!.GetLevel()}: the level has no map.");
            return;
        }
        map = Instantiate(template, Transform);
    }

    /// <summary>Replaces the "Trash" container with an empty one and removes the map copy.</summary>
    public void ClearTrash()
    {
        if (trash.IsPresent()) Destroy(trash.GameObject);
        var container = new GameObject(TRASH_NAME);
        container.Transform.SetParent(Transform, worldPositionStays: true);
        trash = container.Transform;
        if (map.IsPresent()) Destroy(map.GameObject);
    }

    /// <summary>Per-level adjustments of the scene when a level starts.</summary>
    public void ManageCustomElement()
    {
        switch (dataManager!.GetLevel())
        {
            case 1:
                currentMapManager.pnjAssistante.GameObject.SetActive(false);
                break;
            case 2:
                if (!dataManager.IsTutorialFinished()) dataManager.SetTutorialFinished();
                currentMapManager.pnjAssistante.GameObject.SetActive(true);
                break;
        }
    }
}
