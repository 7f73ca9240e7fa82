using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Tweening;
using HatchLab.Engine.UI;
using HatchLab.Players;

namespace HatchLab.UI;

/// <summary>
/// One step of the tour: a zone on the floor with a hint board, a pulsing marker and an object to reveal. When its
/// turn comes the camera hops to it and back; the worker walking into (or out of) the zone moves the tour on.
/// </summary>
public class TutoStepTools : QvBehaviour
{
    public const float PULSE_SECONDS = 0.45f;

    public TutoTools tutoTools = null!;
    public Canvas? canvas;
    public Transform? toAnimate;
    public GameObject? toDisplay;
    public float timeBeforeEnable;
    public float timeBeforeHumanCam = 1.5f;

    [NonSerialized] public bool isEnable;
    [NonSerialized] private HintBoardFade? _boardFade;

    protected override void Awake()
    {
        base.Awake();
        if (canvas.IsPresent()) _boardFade = new HintBoardFade(canvas);
    }

    // The board is drawn over the scene: it fades while the worker walks behind it.
    protected override void LateUpdate()
    {
        if (_boardFade is null || !canvas.IsPresent() || !canvas.GameObject.ActiveSelf) return;
        _boardFade.Step(Camera.Main, player?.characterControl?.Transform, Time.DeltaTime);
    }

    public void Enable()
    {
        cam?.SwitchToHuman();
        InvokeCallback(timeBeforeEnable, Activate);
    }

    private void Activate()
    {
        if (GameObject.IsDestroyed) return;
        isEnable = true;
        DisplayCanvas();
        Animate();
        Display();
        cam?.SwitchToTutoCam(Transform);
        InvokeCallback(timeBeforeHumanCam, () => cam?.SwitchToHuman());
    }

    public void Disable()
    {
        if (canvas.IsPresent()) canvas.GameObject.SetActive(false);
        if (toDisplay.IsPresent()) toDisplay.SetActive(false);
    }

    public void DisplayCanvas()
    {
        if (!canvas.IsPresent()) return;
        canvas.GameObject.SetActive(true);
        _boardFade?.Reset();
    }

    /// <summary>The marker shrinks to nothing and springs back, for as long as it lives.</summary>
    public void Animate()
    {
        if (!toAnimate.IsPresent()) return;
        toAnimate.TweenScale(0f, PULSE_SECONDS).SetEase(Ease.InElastic).SetLoops(-1, LoopType.Yoyo);
    }

    public void Display()
    {
        if (toDisplay.IsPresent()) toDisplay.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other) => Pass(other);

    protected override void OnTriggerExit(Collider other) => Pass(other);

    private void Pass(Collider other)
    {
        if (!isEnable || !other.CompareTag(BuyZone.CHARACTER_TAG)) return;
        // Once only: the zone stops reporting before the tour moves on.
        if (GetComponent<SphereCollider>() is { } zone) zone.Enabled = false;
        isEnable = false;
        tutoTools.NextStep();
        Disable();
    }
}
