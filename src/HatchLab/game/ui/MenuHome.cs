using System.Globalization;
using HatchLab.Core;

namespace HatchLab.UI;

/// <summary>The home screen: the current level, Play and settings.</summary>
public class MenuHome : AMenu
{
    public const string LEVEL_PREFIX = "关卡";

    /// <summary>Set by the win screen's Next: the next display goes straight on to the next level.</summary>
    [NonSerialized] public bool isDisplayingAfterWin;

    [NonSerialized] public string currentLevelText = "";

    protected override void Start()
    {
        isDisplayingAfterWin = false;
    }

    public override void Display()
    {
        base.Display();
        currentLevelText = LEVEL_PREFIX + dataManager!.GetLevel().ToString(CultureInfo.InvariantCulture);
        if (isDisplayingAfterWin)
        {
            game!.state = Game.States.Playing;
            isDisplayingAfterWin = false;
        }
    }

    public void OnPlay() => game!.state = Game.States.Playing;

    public void OnSetting() { }
}
