using System.Globalization;
using HatchLab.Core;
using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Input;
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

    /// <summary>What the assistant offers: her level × 100 coins.</summary>
    [NonSerialized] public int cashToGive;
    [NonSerialized] public bool isComputeurDisplayed;

    /// <summary>The stick's "drag to move" hint belongs to the level: over the other screens it would sit on their buttons.</summary>
    public override void Display()
    {
        base.Display();
        SetStickHint(true);
    }

    public override void Hide()
    {
        base.Hide();
        SetStickHint(false);
    }

    private static void SetStickHint(bool allowed)
    {
        if (World.Current.GetSystem<InputSystem>()?.Joystick is { } stick) stick.hintAllowed = allowed;
    }

    protected override void Start()
    {
        bBack.onClick.AddListener(OnBack);
        bSetting.onClick.AddListener(OnSetting);
    }

    /// <summary>Shows the money with a small punch of the label.</summary>
    public void SetMoney(int money)
    {
        tMoney.text = money.ToString(CultureInfo.InvariantCulture);
        var t = tMoney.Transform;
        // Back to the resting scale; the rewound tween is then dropped so repeated punches do not pile up.
        t.RewindTweens();
        t.KillTweens();
        t.TweenPunchScale(new Vector3(0.1f), 0.25f, 1, 1f);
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
    }

    private static void Show(GameObject? panel, bool visible)
    {
        if (panel.IsPresent()) panel.SetActive(visible);
    }
}
