namespace HatchLab.Desktop.Rendering;

/// <summary>
/// The primitive shapes every model is composed of. Each mesh is centred on the origin with Y up:
/// box 1×1×1; sphere of diameter 1; cylinder of diameter 1 and height 1; cone with a base of
/// diameter 1 at y = −0.5 and its tip at y = +0.5; capsule of diameter 1 and height 2 (the
/// hemispheres' centres at y = ±0.5). Parts get their size from the world matrix's scale.
/// </summary>
public enum ShapeKind
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
}

public static class ShapeKinds
{
    public const int Count = 5;
}
