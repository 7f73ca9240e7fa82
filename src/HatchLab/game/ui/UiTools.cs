using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Tweening;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>The button animations the screens bind to their buttons: a punch on click, a grow and shrink for focus.</summary>
public class UiTools : QvBehaviour
{
    public const float ACTIVE_SCALE = 1.2f;
    public const float FOCUS_SECONDS = 0.2f;

    public void SetClickAnimation(Button button) => Punch(button.Transform, 0.2f, 0.3f, 5);

    public void SetActiveAnimation(Button button) => button.Transform.TweenScale(ACTIVE_SCALE, FOCUS_SECONDS);

    public void SetUnactiveAnimation(Button button) => button.Transform.TweenScale(1f, FOCUS_SECONDS);

    /// <summary>Punches the scale of <paramref name="t"/> from its resting scale, however often it is asked.</summary>
    public static void Punch(Transform t, float punch, float duration, int vibrato)
    {
        // Back to the resting scale; the rewound tween is then dropped so repeated punches do not pile up.
        t.RewindTweens();
        t.KillTweens();
        t.TweenPunchScale(new Vector3(punch), duration, vibrato, 1f);
    }
}
