using HatchLab.Core;
using HatchLab.Engine;

namespace HatchLab.Combat;

/// <summary>One queue layout: its slots in filling order (their number is its capacity).</summary>
public class StackFightZone : QvBehaviour
{
    public PrepareFightZone? prepareFightZone;
    public List<Transform> stacks = new();
}
