using HatchLab.Engine.Rendering;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// The meshes the renderer keeps: one per <see cref="ShapeKind"/>, then a low-detail copy of each round shape for
/// parts that cover few pixels (eyes, coins, antennas, far props), which keeps the software renderer's vertex work
/// down, and a high-detail copy for round parts that fill much of the screen, whose facets would show.
/// </summary>
internal static class ShapeKinds
{
    public static readonly int Kinds = Enum.GetValues<ShapeKind>().Length;

    /// <summary>The round shapes that have a low-detail mesh, in the order of their slots after <see cref="Kinds"/>.</summary>
    private static readonly ShapeKind[] Rounded = [ShapeKind.Sphere, ShapeKind.Cylinder, ShapeKind.Capsule, ShapeKind.Cone];

    /// <summary>Mesh slots: every kind, then the low-detail round ones, then the high-detail round ones.</summary>
    public static readonly int Count = Kinds + 2 * Rounded.Length;

    /// <summary>Below this size on screen (pixels) a round part is drawn with its low-detail mesh.</summary>
    public const float LowDetailPixels = 48f;

    /// <summary>Above this size on screen (pixels) a round part is drawn with its high-detail mesh.</summary>
    public const float HighDetailPixels = 200f;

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

    /// <summary>The high-detail slot of a round kind; the kind's own slot for the others.</summary>
    public static int HighDetailSlot(ShapeKind kind)
    {
        int low = LowDetailSlot(kind);
        return low == (int)kind ? low : low + Rounded.Length;
    }

    /// <summary>The slot for a part of <paramref name="kind"/> that is <paramref name="pixels"/> across on screen.</summary>
    public static int SlotFor(ShapeKind kind, float pixels) =>
        pixels < LowDetailPixels ? LowDetailSlot(kind) : pixels > HighDetailPixels ? HighDetailSlot(kind) : (int)kind;

    /// <summary>The shape a slot draws and its detail: −1 low, 0 usual, +1 high.</summary>
    public static (ShapeKind Kind, int Detail) OfSlot(int slot) =>
        slot < Kinds ? ((ShapeKind)slot, 0)
        : slot < Kinds + Rounded.Length ? (Rounded[slot - Kinds], -1)
        : (Rounded[slot - Kinds - Rounded.Length], 1);
}
