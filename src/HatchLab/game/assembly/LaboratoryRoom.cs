using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Players;

namespace HatchLab.Assembly;

/// <summary>
/// A side room bought like a machine, after the tutorial: its walls stand and its price sign shows at the entrance
/// until the last coin; then the walls vanish. The paid remainder and the unlock are saved coin by coin.
/// </summary>
public abstract class LaboratoryRoom : BuyZone
{
    public const string UNLOCK_SOUND = "UnlockLaboratoryPart";

    /// <summary>The walls that close the room while it is locked.</summary>
    public List<BoxCollider> colliders = new();
    /// <summary>The walkable area, baked again once the walls are gone so fighters can walk out of the room.</summary>
    public Engine.Navigation.NavMeshSurface? navMeshSurface;

    protected override string? UnlockSound => UNLOCK_SOUND;

    protected abstract override MachineSaveEntry SaveEntry { get; }

    protected override void Start()
    {
        ShowCost();
        if (IsDataManagerUnlock()) SetUnlock();
        else SetLock();
    }

    public override bool IsZoneUnlocked() => IsDataManagerUnlock();

    public override bool CanBuy() => dataManager?.IsTutorialFinished() ?? false;

    protected override void Unlock()
    {
        SetDataManagerUnlock();
        SetUnlock();
    }

    /// <summary>The sign goes and the walls with it: their models hide and nothing blocks the way in.</summary>
    public virtual void SetUnlock()
    {
        if (buyCanvas.IsPresent()) buyCanvas.GameObject.SetActive(false);
        foreach (var wall in colliders)
        {
            if (!wall.IsPresent()) continue;
            wall.Enabled = false;
            wall.GameObject.SetActive(false);
        }
        if (navMeshSurface.IsPresent()) navMeshSurface.Bake();
    }

    /// <summary>The saved remainder, or the scene price when nothing (or nothing sensible) was saved.</summary>
    public virtual void SetLock()
    {
        cost = RestoreSavedCost();
        ShowCost();
    }
}
