using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Players;

namespace HatchLab.Lab;

/// <summary>The laboratory's computer: standing at it opens the computer panel of the HUD.</summary>
public class Computeur : QvBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(BuyZone.CHARACTER_TAG)) game?.menuGame?.DisplayComputeurUi();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(BuyZone.CHARACTER_TAG)) game?.menuGame?.HideUi();
    }
}
