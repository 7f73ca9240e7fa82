using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Players;

namespace HatchLab.Lab;

/// <summary>The laboratory assistant who offers cash (her level × 100 coins); shown from level 2 on.</summary>
public class PnjAssistante : QvBehaviour
{
    public int level = 1;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(BuyZone.CHARACTER_TAG)) game?.menuGame?.DisplayAssistanteUi(level);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(BuyZone.CHARACTER_TAG)) game?.menuGame?.HideUi();
    }
}
