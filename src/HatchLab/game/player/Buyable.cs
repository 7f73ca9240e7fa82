using HatchLab.Core;
using HatchLab.Engine;

namespace HatchLab.Players;

/// <summary>What a <see cref="Buyable"/> is; no rule reads it.</summary>
public enum PropsType
{
    Niche = 0,
}

/// <summary>A buy zone for scene props: paid off, it reveals its objects with a puff each. It saves nothing.</summary>
public class Buyable : BuyZone
{
    public PropsType propsType;
    /// <summary>Revealed on unlock, in order.</summary>
    public List<GameObject> toBuy = new();

    protected override void Start() => ShowCost();

    public override bool IsZoneUnlocked() => cost <= 0;

    protected override void Unlock() => SetUnlock();

    public void SetUnlock() => ShowBought(toBuy);

    public void Setlock()
    {
        ShowForSale(toBuy);
        ShowCost();
    }
}
