using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Players;

namespace HatchLab.Combat;

/// <summary>The spot on the floor where the HUD offers a bigger queue; it goes once the largest layout is shown.</summary>
public class UpgradePrepareFightZone : QvBehaviour
{
    public PrepareFightZone? prepareFightZone;

    protected override void Start() => CheckIfHideUpgrade();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(BuyZone.CHARACTER_TAG)) game?.menuGame?.DisplayUIUpgradePrepareFightZone();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(BuyZone.CHARACTER_TAG)) game?.menuGame?.HideUi();
    }

    /// <summary>The queue has a larger layout to move to: only then is there something to pay for.</summary>
    public bool CanUpgrade() => prepareFightZone.IsPresent() && prepareFightZone.CanUpgradeStackSize();

    /// <summary>Called by the HUD once the upgrade is paid.</summary>
    public void Upgrade()
    {
        game?.menuGame?.HideUi();
        prepareFightZone?.UpgradeStackSize();
        CheckIfHideUpgrade();
    }

    public void CheckIfHideUpgrade()
    {
        int layouts = prepareFightZone.IsPresent() ? prepareFightZone.stackFightZones.Count : 0;
        if (layouts - 1 < (dataManager?.GetStackLevel() ?? 1)) HideUpgrade();
    }

    public void HideUpgrade()
    {
        game?.menuGame?.HideUi();
        GameObject.SetActive(false);
    }
}
