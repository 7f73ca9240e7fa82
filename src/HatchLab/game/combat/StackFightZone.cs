using HatchLab.Core;
using HatchLab.Engine;

namespace HatchLab.Combat;

/// <summary>One queue layout: its slots in filling order (their number is its capacity) and a trigger over them that counts creatures.</summary>
public class StackFightZone : QvBehaviour
{
    public const string CREATURE_TAG = "Creature";

    public PrepareFightZone? prepareFightZone;
    public List<Transform> stacks = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(CREATURE_TAG)) prepareFightZone?.UpdateUiVisual(1);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(CREATURE_TAG)) prepareFightZone?.UpdateUiVisual(-1);
    }
}
