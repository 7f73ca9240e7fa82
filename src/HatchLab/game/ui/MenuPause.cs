using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Input;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>
/// The pause panel: Escape or the gamepad's Start during a level holds the game's time still and offers Resume,
/// Settings and Home. Home goes straight back to the home screen, with no advertisement on the way: a player who
/// paused has asked for nothing to happen. Leaving the level by any other way closes the panel too.
/// </summary>
public class MenuPause : QvBehaviour
{
    /// <summary>The panel itself, under this always-active object: hidden, it still listens for the keys.</summary>
    public GameObject panel = null!;
    public Button bResume = null!;
    public Button bSettings = null!;
    public Button bHome = null!;

    [NonSerialized] private Func<bool>? _onBack, _onMenu;
    [NonSerialized] private Game? _watched;

    public bool IsOpen => panel.IsPresent() && panel.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        if (panel.IsPresent()) panel.SetActive(false);
        _onBack = OnBack;
        _onMenu = OnMenu;
        var ui = World.Current.GetOrAddSystem<UIInputSystem>();
        ui.AddBackHandler(_onBack);
        ui.AddMenuHandler(_onMenu);
    }

    protected override void Start()
    {
        bResume.onClick.AddListener(Close);
        bSettings.onClick.AddListener(OnSettings);
        bHome.onClick.AddListener(OnHome);
        _watched = game;
        if (_watched is not null) _watched.onStateChanged += OnStateChanged;
    }

    protected override void OnDestroy()
    {
        if (_watched is not null) _watched.onStateChanged -= OnStateChanged;
        if (World.HasCurrent && World.Current.GetSystem<UIInputSystem>() is { } ui)
        {
            if (_onBack is not null) ui.RemoveBackHandler(_onBack);
            if (_onMenu is not null) ui.RemoveMenuHandler(_onMenu);
        }
        if (IsOpen) World.Current.Clock.IsHeld = false;
        base.OnDestroy();
    }

    /// <summary>
    /// A level is running and nothing else is in front of it: no settings, no advertisement, no text field, and no
    /// panel with a back button of its own (the robot build view goes back with Escape itself).
    /// </summary>
    public bool CanPause()
    {
        if (!game.IsPresent() || game!.state != Game.States.Playing || IsOpen) return false;
        if (qvManager.IsPresent())
        {
            if (qvManager!.settingManager.IsPresent() && qvManager.settingManager!.GameObject.ActiveInHierarchy) return false;
            if (qvManager.adsManager.IsPresent() && qvManager.adsManager!.IsInterstitialOrRewardedVisible()) return false;
        }
        if (OnScreenKeyboard.Current is { Active: true }) return false;
        var reachable = World.Current.GetOrAddSystem<UIFocus>().Reachable;
        var homeButton = game.menuGame.IsPresent() ? game.menuGame.bBack : null;
        for (int i = 0; i < reachable.Count; i++)
            if (reachable[i] is Button { back: true } b && !ReferenceEquals(b, homeButton)) return false;
        return true;
    }

    public void Open()
    {
        if (!CanPause()) return;
        panel.SetActive(true);
        World.Current.Clock.IsHeld = true;
    }

    public void Close()
    {
        if (!IsOpen) return;
        panel.SetActive(false);
        World.Current.Clock.IsHeld = false;
    }

    // Escape: opens the panel during play; once open, Resume is the panel's back button and closes it.
    private bool OnBack()
    {
        if (!CanPause()) return false;
        Open();
        return true;
    }

    // Start: opens or closes the panel, but leaves a settings panel opened from it to its own back button.
    private bool OnMenu()
    {
        if (IsOpen)
        {
            if (qvManager.IsPresent() && qvManager!.settingManager.IsPresent() && qvManager.settingManager!.GameObject.ActiveInHierarchy) return false;
            Close();
            return true;
        }
        if (!CanPause()) return false;
        Open();
        return true;
    }

    private void OnSettings() => qvManager?.settingManager?.Show();

    private void OnHome()
    {
        Close();
        qvManager?.soundManager?.PlayEffect(AMenu.SOUND_SELECT_WIN_LOSE, 1, "", 0.03f);
        if (game.IsPresent()) game!.state = Game.States.Home;
    }

    private void OnStateChanged(Game.States state)
    {
        if (state != Game.States.Playing) Close();
    }
}
