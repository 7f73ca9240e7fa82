using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Tweening;
using HatchLab.Engine.UI;
using HatchLab.Services.Bootstrap;

namespace HatchLab.UI;

/// <summary>
/// The in-game HUD: the money, back to home, the settings, and one context panel at a time that zooms in while the
/// worker stands in its zone (queue upgrade, fight, assistant, computer, robot build).
/// </summary>
public class MenuGame : AMenu
{
    public const int CAPACITY_PRICE = 150;
    public const int ASSISTANT_CASH_PER_LEVEL = 100;
    public const int FREE_CASH = 100;
    public const string FREE_LABEL = "FREE";
    public const float ROBOT_PANEL_HIDDEN_X = 1800f;
    public const float ROBOT_PANEL_SHOWN_X = 350f;
    public const float ROBOT_BACKGROUND_ALPHA = 0.7f;
    /// <summary>Elapsed time that stands for "never taken": the first visit finds the cash ready.</summary>
    public const float NEVER_TAKEN_SECONDS = 99999f;

    public Button bBack = null!;
    public Button bSetting = null!;
    public Text tMoney = null!;

    public GameObject? uIUpgradePrepareFightZone;
    public Button? bFightZoneCapacity;

    public GameObject? uIFightButton;
    public Button? bFight;

    public GameObject? uIAssistanteUpgradeContainer;
    public Button? bCash;
    public Text? tCashQuantity;

    public GameObject? uIComputeur;
    public Text? textTimeLeft;
    public Button? bCloseComputeur;
    public Button? bFreeCash100;

    /// <summary>The robot build panel: a dimmed background and a stats panel that slides in from the right.</summary>
    public GameObject? uIRobotBuildButton;
    public UIRect? uIRobotStatsPanel;
    public Image? uIRobotBackground;
    public Button? bStartRobot;
    public Button? bStopRobot;
    public Text? tForce, tSpeed, tLife;

    /// <summary>What the assistant offers: her level × 100 coins.</summary>
    [NonSerialized] public int cashToGive;
    [NonSerialized] public bool isComputeurDisplayed;
    [NonSerialized] public bool canGetFreeCash;
    /// <summary>Seconds since the free cash was last taken.</summary>
    [NonSerialized] public float timeLeft;
    [NonSerialized] public float cashTimer;
    public int cashTimeToWait = 1200;


    protected override void Start()
    {
        bBack.onClick.AddListener(OnBack);
        bSetting.onClick.AddListener(OnSetting);
        bFightZoneCapacity?.onClick.AddListener(OnFightZoneCapacity);
        bFight?.onClick.AddListener(OnFight);
        bCash?.onClick.AddListener(OnCash);
        bCloseComputeur?.onClick.AddListener(HideUi);
        bFreeCash100?.onClick.AddListener(GetFreeCash);
        bStartRobot?.onClick.AddListener(OnStartRobot);
        bStopRobot?.onClick.AddListener(OnStopRobot);
        SetUiAssistante();
    }

    public override void Display()
    {
        base.Display();
        HideUi();
    }

    protected override void Update()
    {
        if (!isComputeurDisplayed) return;
        cashTimer += Time.DeltaTime;
        if (cashTimer < 1f) return;
        RefreshComputeurUI();
        cashTimer = 0f;
    }

    /// <summary>Shows the money with a small punch of the label.</summary>
    public void SetMoney(int money)
    {
        // The counter changes at every coin, in fights too: its texts are made once each.
        tMoney.text = NumberText.Of(money);
        UiTools.Punch(tMoney.Transform, 0.1f, 0.25f, 1);
    }

    public bool HaveEnoughtMoney(int moneyToNeed) => (player?.character?.money ?? 0) >= moneyToNeed;

    public void OnBack() => AfterInterstitial(() =>
    {
        game!.state = Game.States.Home;
        PlaySound(SOUND_SELECT_WIN_LOSE);
    });

    public void OnSetting() => qvManager!.settingManager!.Show();

    public void OnFightZoneCapacity()
    {
        // A panel shrinking away has been answered already, and the last layout has nothing larger to sell.
        var upgrade = game?.currentMapManager?.upgradePrepareFightZone;
        if (!IsOpen(uIUpgradePrepareFightZone) || !upgrade.IsPresent() || !upgrade.CanUpgrade()) return;
        // The money is checked before the advertisement only: what the worker had when pressing is what counts.
        if (!HaveEnoughtMoney(CAPACITY_PRICE))
        {
            PlaySound("SelectFail");
            return;
        }
        AfterInterstitial(() =>
        {
            if (!upgrade.IsPresent() || !upgrade.CanUpgrade()) return;
            PlaySound(SOUND_SELECT);
            player?.character?.AddMoney(-CAPACITY_PRICE);
            upgrade.Upgrade();
        });
    }

    public void OnFight() => AfterInterstitial(() =>
    {
        PlaySound(SOUND_SELECT);
        qvManager!.soundManager!.PlayEffect("LaunchFight", 0.1f, "", 0.03f);
        game?.currentMapManager?.fightManager?.InitializeFight();
    });

    public void OnCash()
    {
        PlaySound(SOUND_SELECT);
        qvManager!.adsManager!.ShowRewarded(earned =>
        {
            if (!earned) return;
            player?.SpawnCash(cashToGive);
            HideUi();
        });
    }

    public void OnStartRobot()
    {
        PlaySound(SOUND_SELECT);
        RemoveRobotBuildButton(false);
        // The builder hides its stats and puts the robot together a second later.
        game?.currentMapManager?.robotBuilder?.HideStats();
        InvokeCallback(1f, _spawnRobot ??= () => game?.currentMapManager?.robotBuilder?.SpawnRobot());
        // The camera comes down to the build spot while the robot is put together, then back to the worker.
        cam?.SwitchToRobotBuildStep2Cam();
        InvokeCallback(2f, _cameraToWorker ??= () => cam?.SwitchToHuman());
    }

    public void OnStopRobot()
    {
        PlaySound(SOUND_SELECT);
        cam?.SwitchToHuman();
        RemoveRobotBuildButton(false);
        game?.currentMapManager?.robotBuilder?.HideStats();
    }

    public void DisplayUIUpgradePrepareFightZone() => ZoomIn(uIUpgradePrepareFightZone, true);

    /// <summary>Offers the fight: the worker stands on the ready floor button.</summary>
    public void DisplayFightButton() => ZoomIn(uIFightButton, true);

    public void DisplayAssistanteUi(int level)
    {
        cashToGive = level * ASSISTANT_CASH_PER_LEVEL;
        SetUiAssistante();
        ZoomIn(uIAssistanteUpgradeContainer, true);
    }

    public void DisplayComputeurUi()
    {
        isComputeurDisplayed = true;
        RefreshComputeurUI();
        ZoomIn(uIComputeur, true);
    }

    public void HideComputeurUI()
    {
        ZoomIn(uIComputeur, false);
        isComputeurDisplayed = false;
    }

    /// <summary>Closes every context panel.</summary>
    public void HideUi()
    {
        ZoomIn(uIUpgradePrepareFightZone, false);
        ZoomIn(uIFightButton, false);
        ZoomIn(uIAssistanteUpgradeContainer, false);
        ZoomIn(uIComputeur, false);
        isComputeurDisplayed = false;
        RemoveRobotBuildButton(true);
    }

    public void DisplayRobotBuildButton()
    {
        if (!uIRobotBuildButton.IsPresent()) return;
        uIRobotBuildButton.SetActive(true);
        var panel = uIRobotStatsPanel;
        if (panel.IsPresent())
        {
            Tweens.Kill(panel);
            panel.anchoredPosition = new Vector2(ROBOT_PANEL_HIDDEN_X, panel.anchoredPosition.Y);
        }
        if (!uIRobotBackground.IsPresent())
        {
            SlideStats(ROBOT_PANEL_SHOWN_X, 0.7f, Ease.OutBack);
            return;
        }
        Tweens.Kill(uIRobotBackground);
        uIRobotBackground.Alpha = 0f;
        uIRobotBackground.TweenFade(ROBOT_BACKGROUND_ALPHA, 0.6f).OnComplete(_slideStatsIn ??= () => SlideStats(ROBOT_PANEL_SHOWN_X, 0.7f, Ease.OutBack));
    }

    /// <summary>With <paramref name="init"/> the panel goes at once; otherwise the stats slide out and the background fades.</summary>
    public void RemoveRobotBuildButton(bool init)
    {
        if (init)
        {
            if (uIRobotBuildButton.IsPresent()) uIRobotBuildButton.SetActive(false);
            return;
        }
        SlideRobotPanelOut();
    }

    // Apart from RemoveRobotBuildButton so that it runs only when the panel slides out; the fade's call is made once
    // per background, as the worker steps on and off the robot button in fights too.
    private void SlideRobotPanelOut()
    {
        var slide = SlideStats(ROBOT_PANEL_HIDDEN_X, 0.5f, Easing.Default);
        if (!uIRobotBackground.IsPresent()) return;
        var background = uIRobotBackground;
        if (!ReferenceEquals(_fadedBackground, background))
        {
            _fadedBackground = background;
            _fadeBackgroundOut = () => background.TweenFade(0f, 0.5f);
        }
        if (slide.IsActive) slide.OnComplete(_fadeBackgroundOut!);
        else background.TweenFade(0f, 0.5f);
    }

    public void SetRobotForce(int value) => SetLabel(tForce, value * 12);

    public void SetRobotSpeed(int value) => SetLabel(tSpeed, value * 17);

    public void SetRobotLife(int value) => SetLabel(tLife, value);

    public void SetUiAssistante()
    {
        if (tCashQuantity.IsPresent()) tCashQuantity.text = "x" + cashToGive.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reads how long ago the free cash was taken and updates the label.</summary>
    public void RefreshComputeurUI()
    {
        timeLeft = ElapsedSinceFreeCash();
        SetTimerCashAvailable();
    }

    public void SetTimerCashAvailable()
    {
        if (canGetFreeCash) return;
        if (timeLeft > cashTimeToWait)
        {
            canGetFreeCash = true;
            if (!textTimeLeft.IsPresent()) return;
            textTimeLeft.text = Translate(FREE_LABEL);
            textTimeLeft.Transform.TweenPunchScale(new System.Numerics.Vector3(0.2f), 0.5f, 1, 1f);
        }
        else if (timeLeft == cashTimeToWait / 2)
        {
            SetTimerLabel();
            // Half-way through the wait is a natural pause for an advertisement opportunity.
            AfterInterstitial(static () => { });
        }
        else
        {
            canGetFreeCash = false;
            SetTimerLabel();
        }
    }

    /// <summary>The time still to wait, as minutes and two-digit seconds ("19:05").</summary>
    public string GetCashTimer()
    {
        float remaining = cashTimeToWait - timeLeft;
        float minutes = MathF.Floor(remaining / 60f);
        float seconds = MathF.Floor(remaining - minutes * 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);
    }

    public void GetFreeCash()
    {
        if (!canGetFreeCash)
        {
            PlaySound("SelectFail");
            return;
        }
        PlaySound(SOUND_SELECT);
        player?.SpawnCash(FREE_CASH);
        canGetFreeCash = false;
        dataManager!.SetLastFreeMoneyGetDateTime(NowSeconds().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Seconds since the stored grant. A stamp that is not a number, negative or ahead of the clock (the clock was
    /// moved back) restarts the wait from now, so it neither pays early nor locks the cash away for ever.
    /// </summary>
    private float ElapsedSinceFreeCash()
    {
        string stored = dataManager!.GetLastFreeMoneyGetDateTime();
        if (stored == "0") return NEVER_TAKEN_SECONDS;
        long now = NowSeconds();
        if (!long.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out long granted) || granted > now)
        {
            Log.Warning($"The stored free-cash time \"{stored}\" is not a past moment; the free-cash wait starts again now.");
            dataManager.SetLastFreeMoneyGetDateTime(now.ToString(CultureInfo.InvariantCulture));
            return 0f;
        }
        return now - granted;
    }

    private static long NowSeconds() => ServiceClock.UtcNow.ToUnixTimeSeconds();

    private void SetTimerLabel()
    {
        if (textTimeLeft.IsPresent()) textTimeLeft.text = GetCashTimer();
    }

    private static void SetLabel(Text? label, int value)
    {
        if (label.IsPresent()) label.text = NumberText.Of(value);
    }

    private Tween SlideStats(float x, float duration, Ease ease)
    {
        var panel = uIRobotStatsPanel;
        if (!panel.IsPresent()) return default;
        Tweens.Kill(panel);
        // The panel's place is its anchored position: the layout solver would undo a move of its transform.
        // The robot panel slides in and out while fights go on: its two calls are made once per panel.
        if (!ReferenceEquals(_slidPanel, panel))
        {
            _slidPanel = panel;
            _panelX = () => panel.anchoredPosition.X;
            _setPanelX = v => panel.anchoredPosition = new Vector2(v, panel.anchoredPosition.Y);
        }
        return Tweens.To(_panelX!, _setPanelX!, x, duration).SetTarget(panel).SetEase(ease);
    }

    [NonSerialized] private UIRect? _slidPanel;
    [NonSerialized] private Image? _fadedBackground;
    [NonSerialized] private Func<float>? _panelX;
    [NonSerialized] private Action<float>? _setPanelX;
    [NonSerialized] private Action? _slideStatsIn, _spawnRobot, _cameraToWorker, _fadeBackgroundOut;

    /// <summary>Zooms a context panel in from nothing with a small overshoot, or shrinks it away and then hides it.</summary>
    public static void ZoomIn(GameObject? panel, bool show)
    {
        // A hidden panel has nothing to shrink: leaving a zone closes every panel, most of them already shut.
        if (!panel.IsPresent() || (!show && !panel.ActiveSelf)) return;
        var t = panel.Transform;
        t.KillTweens();
        var zoom = ZoomOf(panel);
        zoom.closing = !show;
        if (show)
        {
            panel.SetActive(true);
            t.LocalScale = System.Numerics.Vector3.Zero;
            t.TweenScale(1f, 0.6f).SetEase(Ease.OutBack);
            return;
        }
        t.TweenScale(0f, 0.3f).OnComplete(zoom.hide);
    }

    /// <summary>The panel is shown and not shrinking away: its buttons still answer.</summary>
    public static bool IsOpen(GameObject? panel) =>
        panel.IsPresent() && panel.ActiveSelf && !(PanelZooms.TryGetValue(panel, out var zoom) && zoom.closing);

    // One record per panel, made at its first zoom and kept with the panel: panels open and close at every zone the
    // worker walks through, and closing must not allocate.
    private sealed class PanelZoom
    {
        public bool closing;
        public Action hide = null!;
    }

    private static readonly ConditionalWeakTable<GameObject, PanelZoom> PanelZooms = new();

    private static PanelZoom ZoomOf(GameObject panel) => PanelZooms.GetValue(panel, static p =>
    {
        var zoom = new PanelZoom();
        zoom.hide = () =>
        {
            zoom.closing = false;
            p.SetActive(false);
        };
        return zoom;
    });
}
