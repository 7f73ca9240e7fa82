using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Tweening;
using HatchLab.Lab;

namespace HatchLab.Players;

/// <summary>
/// The worker's body in the world: holds the money (kept in step with the save and the HUD), picks up coins on
/// contact, pays coins out to buy zones, carries a pump's hose tool and plugs it into sockets, and is sent back to the
/// origin when it falls into a respawn volume.
/// </summary>
public class Character : QvBehaviour
{
    public const string PUMP_TOOL_TAG = "PumpTool";
    public const string INCUBATOR_CONNECTOR_TAG = "IncubatorConnector";
    public const string MONEY_TAG = "Money";
    public const string RESPAWNER_TAG = "Respawner";
    public const string TAKE_MONEY_SOUND = "TakeMoney";
    public const string GIVE_MONEY_SOUND = "GiveMoney";
    public const string GET_PUMP_SOUND = "GetPump";
    public const int MONEY_VALUE = 10;
    public const float SOUND_RANGE = 25f;

    /// <summary>Where a carried hose tool sits on the worker.</summary>
    public Transform? pumpToolTarget;

    [NonSerialized] public int money;
    [NonSerialized] public PumpTool? pumpTool;
    [NonSerialized] public IncubatorConnector? _currentIncubatorConnector;

    /// <summary>Money taken from coins since the worker started, and money paid into buy zones: the run's tally.</summary>
    [NonSerialized] public int moneyPickedUp, moneyPaid;

    private readonly CoinTokenPool _tokens = new();
    [NonSerialized] private int _moneyTextsWaiting;
    [NonSerialized] private float _nextMoneyText;

    /// <summary>Coins picked up whose "+10" has not risen yet.</summary>
    public int MoneyTextsWaiting => _moneyTextsWaiting;

    public const float MONEY_TEXT_HEIGHT = 3f;
    public const float MONEY_TEXT_SECONDS = 0.5f;
    /// <summary>
    /// A pile's coins land within a frame or two: their labels rise one after another at this pace instead of all
    /// at once on top of each other, so each "+10" reads.
    /// </summary>
    public const float MONEY_TEXT_GAP = 0.1f;
    /// <summary>Labels rising at once at that pace, with a spare.</summary>
    public const int MONEY_TEXTS_SHOWN = 6;
    private static readonly RisingTexts MoneyTexts = new(static r => r?.floatingTextMoneyPref, MONEY_TEXTS_SHOWN, MONEY_TEXT_SECONDS, 0.9f);

    protected override void Start()
    {
        money = dataManager?.GetMoney() ?? 0;
        game?.menuGame?.SetMoney(money);
    }

    /// <summary>Adds to the money held, the saved money and the HUD together; a negative amount withdraws.</summary>
    public void AddMoney(int moneyToAdd)
    {
        money = DataManager.MoneyAfter(money, moneyToAdd);
        dataManager?.AddMoney(moneyToAdd);
        game?.menuGame?.SetMoney(money);
    }

    /// <summary>Pays <paramref name="moneyToGive"/> when the worker has it, a coin flying to <paramref name="target"/>; false and nothing else otherwise.</summary>
    public bool GiveMoney(int moneyToGive, Transform? target)
    {
        if (money < moneyToGive) return false;
        AddMoney(-moneyToGive);
        moneyPaid += moneyToGive;
        if (target.IsPresent())
        {
            _tokens.Fly(resourcesManager?.moneyToGivePref, Transform.Position, target);
            qvManager?.soundManager?.PlayEffect(GIVE_MONEY_SOUND, 0.2f, Rand.Range(0.9f, 1f), Transform, SOUND_RANGE);
        }
        return true;
    }

    /// <summary>Picks up a coin worth 10: it counts now, then slides into the worker and vanishes.</summary>
    public void GetMoney(Money coin)
    {
        if (coin.GetComponent<Collider>() is { } trigger) trigger.Enabled = false;
        AddMoney(MONEY_VALUE);
        moneyPickedUp += MONEY_VALUE;
        _moneyTextsWaiting++;
        RaiseWaitingMoneyText();
        coin.Transform.SetParent(Transform, worldPositionStays: true);
        coin.Transform.TweenLocalMove(Vector3.Zero, 0.25f).OnComplete(coin.Collected);
    }

    protected override void Update()
    {
        if (_moneyTextsWaiting > 0) RaiseWaitingMoneyText();
    }

    private void RaiseWaitingMoneyText()
    {
        if (Time.GameTime < _nextMoneyText) return;
        _moneyTextsWaiting--;
        _nextMoneyText = Time.GameTime + MONEY_TEXT_GAP;
        SpawnMoneyText(MONEY_VALUE);
    }

    /// <summary>Called by a coin once it has reached the worker.</summary>
    internal void PlayTakeMoney() =>
        qvManager?.soundManager?.PlayEffect(TAKE_MONEY_SOUND, 0.5f, Rand.Range(0.9f, 1f), Transform, SOUND_RANGE);

    /// <summary>Starts carrying <see cref="pumpTool"/>: it hops onto the worker's carry point.</summary>
    public void TakePump()
    {
        if (!pumpTool.IsPresent()) return;
        qvManager?.soundManager?.PlayEffect(GET_PUMP_SOUND, 1f, "", 0.03f);
        pumpTool.EnableRopeSolver();
        var t = pumpTool.Transform;
        t.SetParent(CarryAnchor, worldPositionStays: true);
        t.TweenLocalJump(Vector3.Zero, 1f, 1, 0.5f);
        t.TweenLocalRotate(new Vector3(0f, 0f, -90f), 0.5f);
    }

    /// <summary>The hose tool in the worker's hands, or null (one sent home meanwhile is no longer carried).</summary>
    public PumpTool? CarriedTool => pumpTool.IsPresent() && ReferenceEquals(pumpTool.Transform.Parent, CarryAnchor) ? pumpTool : null;

    private Transform CarryAnchor => pumpToolTarget.IsPresent() ? pumpToolTarget : Transform;

    /// <summary>
    /// Takes <paramref name="tool"/> into the worker's hands, unless it is plugged or already there; a tool carried
    /// until now goes home first. True when taken.
    /// </summary>
    public bool TakePumpTool(PumpTool tool)
    {
        if (tool.isConnected || ReferenceEquals(tool, CarriedTool)) return false;
        if (pumpTool.IsPresent() && !ReferenceEquals(tool, pumpTool)) pumpTool.SetDisconnected();
        pumpTool = tool;
        TakePump();
        return true;
    }

    /// <summary>Lets go of the carried tool into <paramref name="incubatorConnector"/>.</summary>
    public void ProcessConnectPumpToIncubator(IncubatorConnector incubatorConnector)
    {
        var tool = pumpTool;
        if (!tool.IsPresent()) return;
        pumpTool = null;
        _currentIncubatorConnector = incubatorConnector;
        incubatorConnector.PrepareConnection(tool);
        incubatorConnector.SetConnected(tool);
    }

    /// <summary>
    /// A "+N" label rising over the worker for a positive amount, for half a second. A pile of coins shows one per
    /// coin, so the labels come from a small pool instead of a copy each.
    /// </summary>
    public void SpawnMoneyText(int moneyToAdd)
    {
        if (moneyToAdd <= 0) return;
        MoneyTexts.Show(Transform.Position + new Vector3(0f, MONEY_TEXT_HEIGHT, 0f), NumberTexts.Gain(moneyToAdd));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PUMP_TOOL_TAG))
        {
            if (other.GetComponent<PumpTool>() is { } tool) TakePumpTool(tool);
        }
        else if (other.CompareTag(INCUBATOR_CONNECTOR_TAG))
        {
            if (!pumpTool.IsPresent()) return;
            var connector = other.GetComponent<IncubatorConnector>();
            if (connector is null || connector.pump.IsPresent()) return;
            ProcessConnectPumpToIncubator(connector);
        }
        else if (other.CompareTag(MONEY_TAG))
        {
            if (other.GetComponent<Money>() is { } coin) GetMoney(coin);
        }
        else if (other.CompareTag(RESPAWNER_TAG))
        {
            Respawn();
        }
    }

    private void Respawn()
    {
        var fx = game?.fxTool;
        fx?.PlayNGetVfx(BuyZone.POOF, Transform.Position, Quaternion.Identity, 1f);
        PlaceAt(Vector3.Zero);
        fx?.PlayNGetVfx(BuyZone.POOF, Transform.Position, Quaternion.Identity, 1f);
    }

    /// <summary>Puts the worker at <paramref name="position"/>, standing still.</summary>
    public void PlaceAt(Vector3 position)
    {
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.Position = position;
            body.Velocity = Vector3.Zero;
        }
        Transform.Position = position;
    }

    /// <summary>
    /// Back where every level starts, at the origin in the laboratory, before the home screen shows: a worker left in
    /// the arena would be shut out by its closing gate. A carried hose flies home first.
    /// </summary>
    public void ReturnToStart()
    {
        if (pumpTool.IsPresent() && !pumpTool.isConnected) pumpTool.SetDisconnected();
        pumpTool = null;
        PlaceAt(Vector3.Zero);
    }
}
