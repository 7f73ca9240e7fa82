using HatchLab.Engine.Rendering;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// The meshes the renderer keeps: one per <see cref="ShapeKind"/>, then a low-detail copy of each round shape for
/// parts that cover few pixels (eyes, coins, antennas, far props), which keeps the software renderer's vertex work down.
/// </summary>
public static class ShapeKinds
{
    public static readonly int Kinds = Enum.GetValues<ShapeKind>().Length;

    /// <summary>The round shapes that have a low-detail mesh, in the order of their slots after <see cref="Kinds"/>.</summary>
    private static readonly ShapeKind[] Rounded = [ShapeKind.Sphere, ShapeKind.Cylinder, ShapeKind.Capsule, ShapeKind.Cone];

    /// <summary>Mesh slots: every kind, then the low-detail round ones.</summary>
    public static readonly int Count = Kinds + Rounded.Length;

    /// <summary>Below this height on screen (pixels) a round part is drawn with its low-detail mesh.</summary>
    public const float LowDetailPixels = 48f;

    public static int Slot(ShapeKind kind) => (int)kind;

    /// <summary>The low-detail slot of a round kind; the kind's own slot for the others.</summary>
    public static int LowDetailSlot(ShapeKind kind) => kind switch
    {
        ShapeKind.Sphere => Kinds,
        ShapeKind.Cylinder => Kinds + 1,
        ShapeKind.Capsule => Kinds + 2,
        ShapeKind.Cone => Kinds + 3,
        _ => (int)kind,
    };

    /// <summary>The shape a slot draws and whether it is the low-detail mesh.</summary>
    public static (ShapeKind Kind, bool LowDetail) OfSlot(int slot) =>
        slot < Kinds ? ((ShapeKind)slot, false) : (Rounded[slot - Kinds], true);
}
