using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Tweening;
using HatchLab.Engine.UI;
using HatchLab.Lab;
using HatchLab.Players;

namespace HatchLab.UI;

/// <summary>
/// One step of the tour: a zone on the floor with a hint board, a pulsing marker and an object to reveal. When its
/// turn comes the camera hops to it and back. A plain step moves the tour on when the worker walks into (or out of)
/// its zone; a step that waits for its machine (coins taken, bought, hose held or plugged, a hatch, the fight button
/// ready) moves on once that is done, wherever the worker stands, or only with the worker in its zone when
/// <see cref="waitInZone"/> is set (such a step shows only once its machine is ready). A step whose wait is over when
/// its turn comes passes at once, unseen.
/// </summary>
public class TutoStepTools : QvBehaviour
{
    public const float PULSE_SECONDS = 0.45f;
    /// <summary>Coins this far past the step's zone still belong to its pile.</summary>
    public const float PILE_REACH = 0.6f;
    /// <summary>How often a step to be done in its zone looks whether its machine is ready to show.</summary>
    public const float READY_POLL_SECONDS = 0.25f;

    public TutoTools tutoTools = null!;
    public Canvas? canvas;
    public Transform? toAnimate;
    public GameObject? toDisplay;
    public float timeBeforeEnable;
    public float timeBeforeHumanCam = 1.5f;
    public TutoWait waitFor;
    /// <summary>The machine <see cref="waitFor"/> reads: a buy zone, a pump, an incubator, the floor button.</summary>
    public GameObject? waitOn;
    /// <summary>The wait counts only while the worker stands in the zone (stepping on the ready fight button).</summary>
    public bool waitInZone;
    /// <summary>The camera hops to the step when its turn comes.</summary>
    public bool hopCamera = true;

    [NonSerialized] public bool isEnable;
    [NonSerialized] private HintBoardFade? _boardFade;
    [NonSerialized] private HintBoardPlacement? _boardPlacement;
    [NonSerialized] private bool _workerInZone;
    [NonSerialized] private readonly List<Money> _coins = new(8);
    [NonSerialized] private readonly List<PixelRect> _keepOut = new(16);
    [NonSerialized] private Action? _activate;

    protected override void Awake()
    {
        base.Awake();
        if (!canvas.IsPresent()) return;
        _boardFade = new HintBoardFade(canvas);
        _boardPlacement = new HintBoardPlacement(canvas);
    }

    protected override void Update()
    {
        if (isEnable && waitFor != TutoWait.None && WaitIsOver()) Pass();
    }

    // The board is drawn over the scene: it moves out from under the HUD and the price signs, and fades while the
    // worker walks behind it.
    protected override void LateUpdate()
    {
        if (!canvas.IsPresent() || !canvas.GameObject.ActiveSelf) return;
        var camera = Camera.Main;
        if (camera is not null && tutoTools.IsPresent() && _boardPlacement is not null)
        {
            tutoTools.KeepOut?.Collect(camera, _keepOut);
            _boardPlacement.Place(camera, _keepOut);
        }
        _boardFade?.Step(camera, player?.characterControl?.Transform, Time.DeltaTime);
    }

    public void Enable()
    {
        cam?.SwitchToHuman();
        InvokeCallback(timeBeforeEnable, _activate ??= Activate);
    }

    private void Activate()
    {
        if (GameObject.IsDestroyed) return;
        // A step to be done in its zone shows only once its machine is ready: no board over a button that cannot fight yet.
        if (waitInZone && !TutoWaits.IsMet(waitFor, waitOn, player?.character, _coins))
        {
            InvokeCallback(READY_POLL_SECONDS, _activate ??= Activate);
            return;
        }
        isEnable = true;
        if (waitFor == TutoWait.CoinsTaken)
            TutoWaits.CoinsAround(game.IsPresent() && game.map.IsPresent() ? game.map.GameObject : null, Transform.Position, ZoneRadius() + PILE_REACH, _coins);
        // Done already (a pile picked up earlier, a hose taken with the pump): no board, no camera trip.
        if (waitFor != TutoWait.None && !waitInZone && WaitIsOver())
        {
            Pass();
            return;
        }
        DisplayCanvas();
        Animate();
        Display();
        if (!hopCamera) return;
        cam?.SwitchToTutoCam(Transform);
        InvokeCallback(timeBeforeHumanCam, () => cam?.SwitchToHuman());
    }

    private bool WaitIsOver() =>
        (!waitInZone || _workerInZone) && TutoWaits.IsMet(waitFor, waitOn, player?.character, _coins);

    private float ZoneRadius() => GetComponent<SphereCollider>() is { } zone ? zone.radius : 0f;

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

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(BuyZone.CHARACTER_TAG)) return;
        _workerInZone = true;
        if (waitFor == TutoWait.None) PassOnWorker();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(BuyZone.CHARACTER_TAG)) _workerInZone = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(BuyZone.CHARACTER_TAG)) return;
        _workerInZone = false;
        if (waitFor == TutoWait.None) PassOnWorker();
    }

    private void PassOnWorker()
    {
        if (isEnable) Pass();
    }

    private void Pass()
    {
        // Once only: the zone stops reporting before the tour moves on.
        if (GetComponent<SphereCollider>() is { } zone) zone.Enabled = false;
        isEnable = false;
        tutoTools.NextStep();
        Disable();
    }
}
