using System.Numerics;
using HatchLab.Core;

namespace HatchLab.Players;

/// <summary>The worker as the scene's service: passes the stick on to its movement controller.</summary>
public class Player : QvBehaviour
{
    public CharacterControl? characterControl;

    protected override void Awake()
    {
        base.Awake();
        PLAYER = this;
    }

    public void Move(float angle, Vector2 input) => characterControl?.Move(angle, input);

    public void Release() => characterControl?.Release();

    public void Reset() => characterControl?.Reset();
}
