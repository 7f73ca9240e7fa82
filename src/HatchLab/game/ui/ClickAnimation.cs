using HatchLab.Core;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>A button of the screens that punches its scale when clicked.</summary>
public class ClickAnimation : QvBehaviour
{
    public Button button = null!;

    protected override void Start() => button.onClick.AddListener(() => UiTools.Punch(button.Transform, 0.2f, 0.3f, 5));
}
