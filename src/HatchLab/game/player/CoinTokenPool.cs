using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Tweening;

namespace HatchLab.Players;

/// <summary>
/// The coins that fly from the worker to a price sign: 50 a second while paying, so they are kept and reused
/// instead of copied and destroyed one by one.
/// </summary>
internal sealed class CoinTokenPool
{
    private readonly Stack<FlyingCoin> _idle = new(64);

    /// <summary>A coin from <paramref name="from"/> that hops into <paramref name="target"/> in 0.1 s and then goes back to the pool.</summary>
    public void Fly(GameObject? template, Vector3 from, Transform target)
    {
        if (!template.IsPresent()) return;
        var coin = Take(template);
        var t = coin.Transform;
        t.SetParent(null, worldPositionStays: false);
        t.Position = from;
        t.Rotation = Quaternion.Identity;
        coin.GameObject.SetActive(true);
        t.SetParent(target, worldPositionStays: true);
        t.TweenLocalJump(Vector3.Zero, 1f, 1, 0.1f).OnComplete(coin.Arrived);
    }

    private FlyingCoin Take(GameObject template)
    {
        while (_idle.TryPop(out var coin))
            if (coin.IsPresent()) return coin;
        var copy = EngineObject.Instantiate(template);
        copy.SetActive(false);
        var flying = copy.GetComponent<FlyingCoin>() ?? copy.AddComponent<FlyingCoin>();
        flying.pool = this;
        return flying;
    }

    internal void Return(FlyingCoin coin)
    {
        coin.GameObject.SetActive(false);
        _idle.Push(coin);
    }
}

/// <summary>A pooled pay-out coin; hands itself back to its pool when it lands.</summary>
public sealed class FlyingCoin : Behaviour
{
    [NonSerialized] internal CoinTokenPool? pool;
    private Action? _arrived;

    public Action Arrived => _arrived ??= OnArrived;

    private void OnArrived()
    {
        if (pool is null) Destroy(GameObject);
        else pool.Return(this);
    }
}
