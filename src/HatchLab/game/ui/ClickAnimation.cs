using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine.Tweening;
using HatchLab.Engine.UI;

namespace HatchLab.UI;

/// <summary>A button of the screens that punches its scale when clicked.</summary>
public class ClickAnimation : QvBehaviour
{
    public Button button = null!;

    protected override void Start() => button.onClick.AddListener(() => PunchFromRest(button.Transform, 0.2f, 0.3f, 5));

    /// <summary>Punches the scale of <paramref name="t"/> from its resting scale, however often it is asked.</summary>
    public static void PunchFromRest(Engine.Transform t, float punch, float duration, int vibrato)
    {
        // Back to the resting scale; the rewound tween is then dropped so repeated punches do not pile up.
        t.RewindTweens();
        t.KillTweens();
        t.TweenPunchScale(new Vector3(punch), duration, vibrato, 1f);
    }
}
