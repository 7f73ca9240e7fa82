using System.Numerics;
using HatchLab.Core;

namespace HatchLab.Lab;

/// <summary>What floats in an incubator's tank while a creature grows; it swells from nothing to <see cref="maxScale"/>.</summary>
public class Fetus : QvBehaviour
{
    /// <summary>Local scale of a full-grown fetus.</summary>
    public Vector3 maxScale = Vector3.One;

    public Vector3 GetMaxFetusSize() => maxScale;
}
