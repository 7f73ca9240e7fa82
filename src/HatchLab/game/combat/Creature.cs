using System.Globalization;
using HatchLab.Engine;
using HatchLab.Engine.UI;

namespace HatchLab.Combat;

/// <summary>
/// The player's fighter; its stats come from its template. Once hatched it shows its life and, a second later, walks
/// to the laboratory's next free queue slot, or stands aside when every slot is taken.
/// </summary>
public class Creature : Fighter
{
    public const float GO_TO_QUEUE_DELAY = 1f;

    public bool isAutoGoToFight;
    public float titan;
    public IA? ia;
    public ThirdPersonCharacter? thirdPersonCharacter;
    public Canvas? canvasLife;
    /// <summary>Life bar: life / initial life.</summary>
    public Slider? sliderLife;
    public Text? tLifeQuantity;
    public GameObject? visual;

    [NonSerialized] public int initialLife;
    [NonSerialized] public bool isInFight;

    private Action? _prepareToFight, _walkToQueue;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        thirdPersonCharacter?.StopAnimAttack();
        if (sliderLife.IsPresent()) sliderLife.Value = 1f;
        initialLife = life;
        if (tLifeQuantity.IsPresent()) tLifeQuantity.text = life.ToString(CultureInfo.InvariantCulture);
        // Integer division on purpose: slow creatures start with a still animation until they move.
        thirdPersonCharacter?.SetAnimatorSpeed(speed / 4);
        isInFight = false;
        // A titan lies as a heap until its builder brings it alive; it then joins the queue itself.
        if (GetComponent<Assembly.Titan>() is not null)
        {
            ia?.SetSpeed(speed);
            ia?.SetAcceleration(speed);
            return;
        }
        if (isAutoGoToFight)
        {
            ia?.SetSpeed(speed);
            thirdPersonCharacter?.SetAnimatorSpeed(speed);
            InvokeCallback(GO_TO_QUEUE_DELAY, _prepareToFight ??= PrepareToFight);
            return;
        }
        GetComponent<Assembly.Robot>()?.Initialize();
        InvokeCallback(GO_TO_QUEUE_DELAY, _walkToQueue ??= WalkToQueue);
    }

    private void WalkToQueue()
    {
        ia?.SetSpeed(speed);
        thirdPersonCharacter?.SetAnimatorSpeed(speed);
        PrepareToFight();
    }

    /// <summary>Takes the laboratory's next free slot and walks there, or stays aside when there is none.</summary>
    public void PrepareToFight()
    {
        var lab = game?.currentMapManager?.laboratory;
        if (!lab.IsPresent()) return;
        var slot = lab.GetStackTransform();
        if (ia is not null) ia.target = slot;
        if (slot.IsPresent()) lab.AddToStack(this);
        else lab.AddToTrash(this);
    }
}
