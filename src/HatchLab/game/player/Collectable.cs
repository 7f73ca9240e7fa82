using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Tweening;

namespace HatchLab.Players;

/// <summary>A prop piece that bounces out onto the floor, then flies into the worker and vanishes. It counts nothing.</summary>
public class Collectable : QvBehaviour
{
    public int amount = 1;
    public Transform? visual;
    /// <summary>Height of the landing point above where the piece starts.</summary>
    public float yGroundDelta;
    [NonSerialized] public Player? _player;

    public bool IsAttracted { get; private set; }

    protected override void Start()
    {
        _player = PLAYER;
        int r = Rand.Range(0, 8);
        var p = Rand.InsideUnitSphere;
        var q = Rand.InsideUnitSphere;
        var at = Transform.Position;
        Transform.TweenJump(new Vector3(at.X + p.X * r, at.Y + yGroundDelta, at.Z + q.Z * r), 1f, 1, 0.45f)
            .SetEase(Ease.Linear).OnComplete(Landed);
        if (visual.IsPresent()) visual.Rotation = Mathx.Euler(Rand.Range(0f, 360f), Rand.Range(0f, 360f), Rand.Range(0f, 360f));
        IsAttracted = false;
    }

    private void Landed()
    {
        if (visual.IsPresent()) visual.Rotation = Mathx.Euler(0f, Rand.Range(0f, 360f), 0f);
        var worker = _player?.characterControl?.Transform.Position ?? Transform.Position;
        Transform.TweenMove(worker, Rand.Range(0.1f, 0.3f)).SetEase(Ease.Linear).OnComplete(() => Destroy(GameObject));
    }
}
