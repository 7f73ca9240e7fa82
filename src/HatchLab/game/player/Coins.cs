using System.Numerics;
using HatchLab.Engine;

namespace HatchLab.Players;

/// <summary>
/// The coins that hop out of fallen enemies and of cashed-in money and slide to the worker. A collected coin is put
/// away, inactive, instead of destroyed, and the next drop places it again, so a fight's coins stop making objects
/// once a handful are about. Put-away coins lie outside the level's containers: a reset keeps them.
/// </summary>
public static class Coins
{
    private static readonly Stack<Money> Idle = new(32);
    private static World? _world;

    /// <summary>A coin at <paramref name="position"/> that hops away and slides to the worker.</summary>
    public static void Drop(Money template, Vector3 position)
    {
        ForgetOtherWorld();
        while (Idle.Count > 0)
        {
            var coin = Idle.Pop();
            if (!coin.IsPresent() || coin.GameObject.IsDestroyed) continue;
            coin.DropAgain(template, position);
            return;
        }
        template.isJump = true;
        template.isGoToPlayer = true;
        var made = EngineObject.Instantiate(template, position, Quaternion.Identity);
        made.pooled = true;
    }

    /// <summary>
    /// Makes coins of <paramref name="template"/>, put away, until <paramref name="count"/> wait: a fight readies the
    /// coins its enemies drop, so the fall of many at once makes none mid-fight. A put-away coin has not started:
    /// its first drop starts it as a new copy would.
    /// </summary>
    public static void Prewarm(Money template, int count)
    {
        ForgetOtherWorld();
        while (Idle.Count < count)
        {
            var made = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            made.pooled = true;
            PutAway(made);
        }
    }

    /// <summary>Coins put away, ready for the next drops.</summary>
    public static int IdleCount => Idle.Count;

    internal static void PutAway(Money coin)
    {
        coin.GameObject.SetActive(false);
        Idle.Push(coin);
    }

    // Coins of an earlier world are of no use in this one.
    private static void ForgetOtherWorld()
    {
        if (ReferenceEquals(_world, World.Current)) return;
        Idle.Clear();
        _world = World.Current;
    }
}
