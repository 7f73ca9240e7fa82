using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Tweening;

namespace HatchLab.Players;

/// <summary>The sliding door to the arena: it sinks into the floor for the worker and for creatures and rises behind them.</summary>
public class Gate : QvBehaviour
{
    public const string CREATURE_TAG = "Creature";
    public const float OPEN_HEIGHT = -3f;

    public Transform? door;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Opens(other)) Open();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Opens(other)) Close();
    }

    private static bool Opens(Collider other) => other.CompareTag(BuyZone.CHARACTER_TAG) || other.CompareTag(CREATURE_TAG);

    public void Open() => door?.TweenMoveY(OPEN_HEIGHT, 0.2f);

    public void Close() => door?.TweenMoveY(0f, 0.2f);
}
