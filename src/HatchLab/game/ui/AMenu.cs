using System.Globalization;
using HatchLab.Core;
using HatchLab.Engine;

namespace HatchLab.UI;

/// <summary>A full screen: shown by activating its object, hidden by deactivating it.</summary>
public abstract class AMenu : QvBehaviour
{
    public const string SOUND_SELECT = "SelectButton";
    public const string SOUND_SELECT_WIN_LOSE = "SelectButtonWinLose";

    public virtual void Display() => GameObject.SetActive(true);

    public virtual void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// Every button that moves the game on passes an interstitial opportunity first, except in a first game: level 1
    /// and its tutorial run without any, so the action runs at once and the pacing is not even asked.
    /// </summary>
    protected void AfterInterstitial(Action action)
    {
        if (InFirstGame())
        {
            action();
            return;
        }
        qvManager!.adsManager!.ShowInterstitial(action, -1, false);
    }

    /// <summary>Level 1, or a tutorial not yet finished.</summary>
    private bool InFirstGame() => dataManager is { } data && (data.GetLevel() <= 1 || !data.IsTutorialFinished());

    /// <summary>
    /// The level label: "关卡" straight before the number, as the save names the level. "关卡" is also a key of the
    /// translation tables, so a player reads the word in the chosen language ("Level 4"); a language without it
    /// shows "关卡4".
    /// </summary>
    protected string LevelText(int level) => Translate(MenuHome.LEVEL_PREFIX) + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text of <paramref name="key"/> in the player's language; the key itself without translations.</summary>
    protected string Translate(string key)
    {
        var i18n = qvManager.IsPresent() ? qvManager!.i18nManager : null;
        return i18n.IsPresent() ? i18n!.GetString(key) : key;
    }

    protected void PlaySound(string name) => qvManager!.soundManager!.PlayEffect(name, 1, "", 0.03f);

    /// <summary>The end of a level: both sides of the fight go, and the queue is emptied for the next level.</summary>
    protected void CleanFightAndQueue()
    {
        var map = game?.currentMapManager;
        if (map is null) return;
        map.fightManager?.CleanFight();
        map.FightQueue?.CleanLaboratory();
    }

    /// <summary>A sound placed on the worker, heard up to 25 units away.</summary>
    protected void PlaySoundOnPlayer(string name, float volume, float pitch) =>
        qvManager!.soundManager!.PlayEffect(name, volume, pitch, player!.Transform, 25, false, "", 0.03f);
}
