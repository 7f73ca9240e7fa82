using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Randomness;

namespace HatchLab.Players;

/// <summary>A prop that breaks when hit: wood pieces spill out, a break effect plays and the prop is gone.</summary>
public class Minable : QvBehaviour
{
    public GameObject? woodPiece;
    public GameObject? breakEffect;

    public void Hit() => Kill();

    public void Kill()
    {
        Drop();
        if (breakEffect.IsPresent()) Instantiate(breakEffect, Transform.Position, Mathx.Euler(-90f, 0f, 0f));
        Destroy(GameObject);
    }

    public void Drop()
    {
        if (!woodPiece.IsPresent()) return;
        int pieces = Rand.Range(6, 15);
        for (int i = 0; i < pieces; i++) Instantiate(woodPiece, Transform.Position, Quaternion.Identity);
    }
}
