using System.Globalization;
using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Tweening;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>The in-game HUD shown while a level is played: the money, back to home and the settings.</summary>
public class MenuGame : AMenu
{
    /// <summary>Launches the fight; shown while the worker stands on the ready floor button.</summary>
    public Button? bFight;
    public Button bBack = null!;
    public Button bSetting = null!;
    public Text tMoney = null!;
    /// <summary>Context panels of the laboratory's zones; each opens while the worker stands in its zone.</summary>
    public GameObject? uIUpgradePrepareFightZone, uIAssistanteUpgradeContainer, uIComputeur;

    /// <summary>The robot build panel: a dimming background and a stats panel that slides in from the right.</summary>
    public GameObject? uIRobotBuildButton;
    public UIRect? uIRobotStatsPanel;
    public Image? uIRobotBackground;
    public Button? bStartRobot, bStopRobot;
    public Text? tForce, tSpeed, tLife;

    public const float ROBOT_PANEL_OUT_X = 1800f;
    public const float ROBOT_PANEL_IN_X = 350f;
    public const float ROBOT_BACKGROUND_ALPHA = 0.7f;
    /// <summary>The shown stats are scaled so the three numbers read on one scale.</summary>
    public const int ROBOT_FORCE_SCALE = 12, ROBOT_SPEED_SCALE = 17;
    public const float ROBOT_SPAWN_DELAY = 1f, ROBOT_CAMERA_BACK_DELAY = 2f;

    /// <summary>What the assistant offers: her level × 100 coins.</summary>
    [NonSerialized] public int cashToGive;
    [NonSerialized] public bool isComputeurDisplayed;


    protected override void Start()
    {
        bBack.onClick.AddListener(OnBack);
        bSetting.onClick.AddListener(OnSetting);
        bStartRobot?.onClick.AddListener(OnStartRobot);
        bStopRobot?.onClick.AddListener(OnStopRobot);
    }

    /// <summary>Shows the money with a small punch of the label.</summary>
    public void SetMoney(int money)
    {
        tMoney.text = money.ToString(CultureInfo.InvariantCulture);
        ClickAnimation.PunchFromRest(tMoney.Transform, 0.1f, 0.25f, 1);
    }

    public void OnBack() => AfterInterstitial(() =>
    {
        game!.state = Game.States.Home;
        PlaySound(SOUND_SELECT_WIN_LOSE);
    });

    public void OnSetting() => qvManager!.settingManager!.Show();

    /// <summary>Offers the fight: the worker stands on the ready floor button.</summary>
    public void DisplayFightButton()
    {
        if (bFight.IsPresent()) bFight.GameObject.SetActive(true);
    }

    public void DisplayUIUpgradePrepareFightZone() => Show(uIUpgradePrepareFightZone, true);

    public void DisplayAssistanteUi(int level)
    {
        cashToGive = level * 100;
        Show(uIAssistanteUpgradeContainer, true);
    }

    public void DisplayComputeurUi()
    {
        isComputeurDisplayed = true;
        Show(uIComputeur, true);
    }

    /// <summary>Closes every context panel: the fight offer, the queue upgrade, the assistant and the computer.</summary>
    public void HideUi()
    {
        if (bFight.IsPresent()) bFight.GameObject.SetActive(false);
        Show(uIUpgradePrepareFightZone, false);
        Show(uIAssistanteUpgradeContainer, false);
        Show(uIComputeur, false);
        isComputeurDisplayed = false;
        RemoveRobotBuildButton(true);
    }

    // ---- robot build panel ----

    public void DisplayRobotBuildButton()
    {
        if (!uIRobotBuildButton.IsPresent()) return;
        uIRobotBuildButton.SetActive(true);
        var panel = uIRobotStatsPanel;
        if (panel.IsPresent())
        {
            Tweens.Kill(panel);
            panel.anchoredPosition = new Vector2(ROBOT_PANEL_OUT_X, panel.anchoredPosition.Y);
        }
        if (!uIRobotBackground.IsPresent()) return;
        var background = uIRobotBackground;
        Tweens.Kill(background);
        background.Alpha = 0f;
        Tweens.To(() => background.Alpha, a => background.Alpha = a, ROBOT_BACKGROUND_ALPHA, 0.6f).SetTarget(background)
            .OnComplete(() => SlideStats(ROBOT_PANEL_IN_X, 0.7f).SetEase(Ease.OutBack));
    }

    /// <summary>At once when <paramref name="init"/>; otherwise the stats slide out, then the background fades.</summary>
    public void RemoveRobotBuildButton(bool init)
    {
        if (!uIRobotBuildButton.IsPresent()) return;
        if (init)
        {
            uIRobotBuildButton.SetActive(false);
            return;
        }
        var background = uIRobotBackground;
        SlideStats(ROBOT_PANEL_OUT_X, 0.5f).OnComplete(() =>
        {
            if (background.IsPresent())
                Tweens.To(() => background.Alpha, a => background.Alpha = a, 0f, 0.5f).SetTarget(background);
        });
    }

    private Tween SlideStats(float x, float duration)
    {
        var panel = uIRobotStatsPanel;
        if (!panel.IsPresent()) return Tweens.Sequence();
        Tweens.Kill(panel);
        return Tweens.To(() => panel.anchoredPosition.X, v => panel.anchoredPosition = new Vector2(v, panel.anchoredPosition.Y), x, duration)
            .SetTarget(panel);
    }

    public void SetRobotForce(int value) => SetText(tForce, value * ROBOT_FORCE_SCALE);
    public void SetRobotSpeed(int value) => SetText(tSpeed, value * ROBOT_SPEED_SCALE);
    public void SetRobotLife(int value) => SetText(tLife, value);

    private static void SetText(Text? label, int value)
    {
        if (label.IsPresent()) label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void OnStartRobot()
    {
        PlaySound(SOUND_SELECT);
        RemoveRobotBuildButton(false);
        var builder = game?.currentMapManager?.robotBuilder;
        builder?.HideStats();
        cam?.SwitchToRobotBuildStep2Cam();
        InvokeCallback(ROBOT_SPAWN_DELAY, () => game?.currentMapManager?.robotBuilder?.SpawnRobot());
        InvokeCallback(ROBOT_CAMERA_BACK_DELAY, () => cam?.SwitchToHuman());
    }

    public void OnStopRobot()
    {
        PlaySound(SOUND_SELECT);
        cam?.SwitchToHuman();
        RemoveRobotBuildButton(false);
        game?.currentMapManager?.robotBuilder?.HideStats();
    }

    private static void Show(GameObject? panel, bool visible)
    {
        if (panel.IsPresent()) panel.SetActive(visible);
    }
}
