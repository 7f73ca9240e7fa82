using HatchLab.Core;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>The scene's binding of a button to the game's click animation.</summary>
public class ClickAnimation : QvBehaviour
{
    public Button button = null!;

    protected override void Start() => button.onClick.AddListener(() => game!.uiTool.SetClickAnimation(button));
}
