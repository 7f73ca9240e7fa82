using System.Numerics;
using HatchLab.Engine;

namespace HatchLab.Core;

/// <summary>Keeps its object turning about its own axes, <see cref="Speed"/> degrees per second on each.</summary>
public class CameraRotation : Behaviour
{
    public Vector3 Speed = new(0f, 5f, 0f);

    protected override void Update() => Transform.Rotate(Speed * Time.DeltaTime);
}
