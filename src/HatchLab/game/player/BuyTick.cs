using HatchLab.Core;
using HatchLab.Engine;

namespace HatchLab.Players;

/// <summary>
/// The pace every machine is bought at: while the worker stands in a buy zone, one coin a tick flies from the worker
/// to the price sign. Machines keep their own price (whole coins or not) and what a paid coin does to it.
/// </summary>
public static class BuyTick
{
    /// <summary>Moves the tick on by this frame; true when a coin left the worker for <paramref name="sign"/>.</summary>
    public static bool TakeCoin(ref float timePassed, float tickSeconds, Transform? sign)
    {
        timePassed += Time.DeltaTime;
        if (timePassed < tickSeconds) return false;
        // The surplus is dropped: never more than one coin a tick.
        timePassed = 0f;
        var character = QvBehaviour.PLAYER?.character;
        return character is not null && character.GiveMoney(1, sign);
    }
}
