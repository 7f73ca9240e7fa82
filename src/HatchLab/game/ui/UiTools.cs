using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine.Tweening;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>Button animations bound to buttons in the scene (see <see cref="ClickAnimation"/>); no game rule calls them.</summary>
public class UiTools : QvBehaviour
{
    public void SetClickAnimation(Button button)
    {
        var t = button.Transform;
        // Back to the resting scale; the rewound tween is then dropped so repeated punches do not pile up.
        t.RewindTweens();
        t.KillTweens();
        t.TweenPunchScale(new Vector3(0.2f), 0.3f, 5, 1f);
    }

    public void SetActiveAnimation(Button button) => button.Transform.TweenScale(1.2f, 0.2f);

    public void SetUnactiveAnimation(Button button) => button.Transform.TweenScale(1f, 0.2f);
}
