using HatchLab.Core;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>The home screen: the current level, Play and settings.</summary>
public class MenuHome : AMenu
{
    public const string LEVEL_PREFIX = "关卡";

    public Button bPlay = null!;
    public Button bSetting = null!;
    public Text tCurrentLevel = null!;

    /// <summary>Set by the win screen's Next: the next display goes straight on to the next level.</summary>
    [NonSerialized] public bool isDisplayingAfterWin;

    protected override void Start()
    {
        bPlay.onClick.AddListener(OnPlay);
        bSetting.onClick.AddListener(OnSetting);
        isDisplayingAfterWin = false;
        if (qvManager?.i18nManager is { } i18n) i18n.onChange += ShowLevel;
    }

    protected override void OnDestroy()
    {
        if (qvManager?.i18nManager is { } i18n) i18n.onChange -= ShowLevel;
        base.OnDestroy();
    }

    /// <summary>Also run when the player picks another language in the settings over this screen.</summary>
    private void ShowLevel() => tCurrentLevel.text = LevelText(dataManager!.GetLevel());

    public override void Display()
    {
        base.Display();
        ShowLevel();
        if (isDisplayingAfterWin)
        {
            game!.state = Game.States.Playing;
            isDisplayingAfterWin = false;
        }
    }

    protected override void LateUpdate()
    {
        var services = qvManager!;
        if (!services.adsManager!.IsInterstitialOrRewardedVisible()) services.noInternetManager!.CheckInternet();
    }

    public void OnPlay() => AfterInterstitial(() =>
    {
        PlaySound(SOUND_SELECT);
        game!.state = Game.States.Playing;
    });

    public void OnSetting()
    {
        PlaySound(SOUND_SELECT);
        qvManager!.settingManager!.Show();
    }
}
