using HatchLab.Core;

namespace HatchLab.UI;

/// <summary>The in-game HUD shown while a level is played.</summary>
public class MenuGame : AMenu
{
    public void OnBack() => AfterInterstitial(() =>
    {
        game!.state = Game.States.Home;
        PlaySound(SOUND_SELECT_WIN_LOSE);
    });

    public void OnSetting() => qvManager!.settingManager!.Show();
}
