using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Content;
using HatchLab.Engine.Rendering;

namespace HatchLab.Combat;

/// <summary>One arena layout: its dressing (children) and where each side lines up.</summary>
public class FightZone : QvBehaviour
{
    /// <summary>Creature positions, in queue order.</summary>
    [NotEmpty] public List<Transform> playerTargets = new();
    /// <summary>Enemy positions and facings, in the order of the level's enemy list.</summary>
    [NotEmpty] public List<Transform> enemyTargets = new();
    /// <summary>The layout's own light, on while a fight runs in it (a cooler, greener or warmer arena).</summary>
    public SceneLighting? lighting;

    public void SetLight(bool on)
    {
        if (lighting.IsPresent()) lighting.Enabled = on;
    }
}
