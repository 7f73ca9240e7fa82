namespace HatchLab.Engine.Rendering;

/// <summary>
/// The primitive shapes every model is built from, each centred on the part's origin with Y up at scale 1:
/// box 1×1×1; sphere of diameter 1; cylinder of diameter 1 and height 1; capsule of diameter 1 and height 2
/// (hemisphere centres at y = ±0.5); cone with a base of diameter 1 at y = −0.5 and its tip at y = +0.5;
/// rounded box 1×1×1 with softened edges; plane 1×1 in XZ facing +Y.
/// </summary>
public enum ShapeKind
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    RoundedBox,
    Plane,
}
