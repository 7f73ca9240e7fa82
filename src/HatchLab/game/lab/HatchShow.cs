using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.Tweening;

namespace HatchLab.Lab;

/// <summary>
/// Makes a hatch something the player sees: the new creature hops out of the tank to the front of the machine,
/// growing to its size as it lands, and on the first level a short hint over the machine says where it goes next.
/// </summary>
public class HatchShow : QvBehaviour
{
    public const string HINT_KEY = "HATCH_HINT";

    /// <summary>The hint over the machine; hidden until the first level's hatch.</summary>
    public WorldText? hint;
    [Min(0)] public float hopSeconds = 0.45f;
    [Min(0)] public float hopHeight = 1.2f;
    /// <summary>How small the creature leaves the tank, as a share of its size.</summary>
    [Min(0)] public float startSize = 0.35f;
    [Min(0)] public float hintSeconds = 3.5f;
    /// <summary>The last level on which the hint shows: the one the tutorial teaches.</summary>
    [Min(0)] public int hintUntilLevel = 1;

    [NonSerialized] private Vector3 _hintRest;
    [NonSerialized] private Action? _hideHint;

    protected override void Start()
    {
        if (!hint.IsPresent()) return;
        _hintRest = hint.Transform.LocalPosition;
        hint.GameObject.SetActive(false);
    }

    /// <summary><paramref name="creature"/> has just been made at the hatch point; <paramref name="tank"/> is where it grew.</summary>
    public void Play(Creature creature, Vector3 tank)
    {
        var body = creature.visual.IsPresent() ? creature.visual.Transform : null;
        if (body is not null && body.Parent is { } parent)
        {
            var size = body.LocalScale;
            var rest = body.LocalPosition;
            body.LocalPosition = parent.InverseTransformPoint(tank);
            body.LocalScale = size * startSize;
            body.TweenLocalJump(rest, hopHeight, 1, hopSeconds);
            body.TweenScale(size, hopSeconds).SetEase(Ease.OutBack);
        }
        if ((dataManager?.GetLevel() ?? 1) <= hintUntilLevel) ShowHint();
    }

    private void ShowHint()
    {
        if (!hint.IsPresent()) return;
        var i18n = qvManager.IsPresent() ? qvManager!.i18nManager : null;
        hint.text = i18n.IsPresent() ? i18n!.GetString(HINT_KEY) : HINT_KEY;
        var t = hint.Transform;
        t.KillTweens();
        t.LocalPosition = _hintRest - new Vector3(0f, 0.4f, 0f);
        hint.GameObject.SetActive(true);
        t.TweenLocalMove(_hintRest, 0.3f).SetEase(Ease.OutBack);
        _hideHint ??= () => { if (hint.IsPresent()) hint.GameObject.SetActive(false); };
        InvokeCallback(hintSeconds, _hideHint);
    }
}
