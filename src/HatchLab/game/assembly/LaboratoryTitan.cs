using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;

namespace HatchLab.Assembly;

/// <summary>
/// The titan laboratory: once bought its walls vanish, the titan builder appears and a heap of stone lies on the
/// titan's spot. After every fight the old titan goes and a new heap is laid.
/// </summary>
public class LaboratoryTitan : LaboratoryRoom
{

    /// <summary>Where the titan stands; it is parented here.</summary>
    public Transform? titanSpawn;
    [NonSerialized] public GameObject? titan;
    /// <summary>Carries the <see cref="TitanBuilder"/>; hidden while the room is locked.</summary>
    public GameObject? titanBuilder;

    protected override MachineSaveEntry SaveEntry => MachineSaveEntry.LaboratoryTitans;

    public override void SetUnlock()
    {
        SpawnTitan();
        if (titanBuilder.IsPresent())
        {
            titanBuilder.SetActive(true);
            game?.fxTool?.PlayNGetVfx(POOF, titanBuilder.Transform.Position, Quaternion.Identity, 1f);
        }
        base.SetUnlock();
    }

    public override void SetLock()
    {
        if (titanBuilder.IsPresent()) titanBuilder.SetActive(false);
        base.SetLock();
    }

    private TitanBuilder? Builder => titanBuilder.IsPresent() ? titanBuilder.GetComponent<TitanBuilder>() : null;

    /// <summary>A new heap on the titan's spot, when the room is open and no titan stands there.</summary>
    public void SpawnTitan()
    {
        if (!IsDataManagerUnlock() || titan.IsPresent()) return;
        var template = resourcesManager?.GetTitan();
        if (!template.IsPresent()) return;
        var at = titanSpawn.IsPresent() ? titanSpawn : Transform;
        var copy = Instantiate(template, at.Position, Quaternion.Identity, at);
        titan = copy.GameObject;
        if (Builder is { } builder) builder.titan = copy.GetComponent<Titan>();
        game?.fxTool?.PlayNGetVfx(POOF, copy.Transform.Position, Quaternion.Identity, 1f);
    }

    /// <summary>The titan goes (it fought or is still a heap) and the builder starts again at the legs.</summary>
    public void ClearTitan()
    {
        if (titan.IsPresent()) Destroy(titan);
        titan = null;
        if (Builder is { } builder)
        {
            builder.titan = null;
            builder.Initialize();
        }
    }
}
