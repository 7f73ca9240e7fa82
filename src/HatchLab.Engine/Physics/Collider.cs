namespace HatchLab.Engine;

/// <summary>Base of every collider shape; trigger colliders report overlaps instead of blocking.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}

public enum TriggerPhase { Enter, Stay, Exit }
