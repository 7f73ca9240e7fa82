using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Lab;
using HatchLab.Players;

namespace HatchLab.UI;

/// <summary>What a tutorial step waits for, besides the worker reaching its zone.</summary>
public enum TutoWait
{
    /// <summary>Nothing: the worker walking into (or out of) the zone moves the tour on.</summary>
    None = 0,
    /// <summary>Every coin lying in the step's zone picked up.</summary>
    CoinsTaken = 1,
    /// <summary>The machine (a buy zone) bought.</summary>
    Bought = 2,
    /// <summary>The pump's hose in the worker's hands, or already plugged (taken and carried on).</summary>
    HoseHeld = 3,
    /// <summary>The pump's hose plugged into a socket.</summary>
    HosePlugged = 4,
    /// <summary>A creature hatched from the incubator.</summary>
    Hatched = 5,
    /// <summary>The floor button ready to offer a fight.</summary>
    FightReady = 6,
}

/// <summary>Whether what a step waits for is done, read from the machine the step names.</summary>
public static class TutoWaits
{
    public static bool IsMet(TutoWait wait, GameObject? machine, Character? worker, List<Money> coins) => wait switch
    {
        TutoWait.None => false,
        TutoWait.CoinsTaken => AllTaken(coins),
        TutoWait.Bought => machine?.GetComponent<BuyZone>() is { } zone && zone.IsZoneUnlocked(),
        TutoWait.HoseHeld => machine?.GetComponent<Pump>() is { pumpTool: { } tool } && (tool.isConnected || (worker.IsPresent() && ReferenceEquals(worker.CarriedTool, tool))),
        TutoWait.HosePlugged => machine?.GetComponent<Pump>() is { pumpTool: { } plugged } && plugged.isConnected,
        TutoWait.Hatched => machine?.GetComponent<Incubator>() is { } incubator && incubator.hatchedCount > 0,
        TutoWait.FightReady => machine?.GetComponent<WorldButton>() is { } button && button.isActive,
        _ => false,
    };

    /// <summary>The coins of <paramref name="map"/> lying within <paramref name="radius"/> of <paramref name="at"/> (on the floor plan).</summary>
    public static void CoinsAround(GameObject? map, Vector3 at, float radius, List<Money> into)
    {
        into.Clear();
        if (!map.IsPresent()) return;
        map.GetComponentsInChildren(into);
        into.RemoveAll(coin =>
        {
            var d = coin.Transform.Position - at;
            return d.X * d.X + d.Z * d.Z > radius * radius;
        });
    }

    private static bool AllTaken(List<Money> coins)
    {
        foreach (var coin in coins)
            if (coin.IsPresent() && coin.GameObject.ActiveInHierarchy && coin.GetComponent<Collider>() is { Enabled: true }) return false;
        return true;
    }
}
