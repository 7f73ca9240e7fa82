using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Tweening;

namespace HatchLab.Players;

/// <summary>The floor button that offers the fight: raised once a creature waits in the queue; stepping on it shows the fight button, once per visit.</summary>
public class WorldButton : QvBehaviour
{
    public const float READY_HEIGHT = -0.2f;
    public const float RESET_HEIGHT = -0.3f;

    /// <summary>The moving cap of the button.</summary>
    public Transform? buttonTransform;
    [NonSerialized] public bool isActive;
    [NonSerialized] public bool _isCharacterOn;

    protected override void Start() => ResetButton();

    public void ResetButton()
    {
        isActive = false;
        buttonTransform?.TweenMoveY(RESET_HEIGHT, 0.25f);
        game?.menuGame?.HideUi();
    }

    public void ReadyButton()
    {
        isActive = true;
        buttonTransform?.TweenMoveY(READY_HEIGHT, 0.25f);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!isActive || _isCharacterOn || !other.CompareTag(BuyZone.CHARACTER_TAG)) return;
        _isCharacterOn = true;
        game?.menuGame?.DisplayFightButton();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(BuyZone.CHARACTER_TAG)) return;
        _isCharacterOn = false;
        game?.menuGame?.HideUi();
    }
}
