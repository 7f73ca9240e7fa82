using System.Numerics;
using HatchLab.Engine.Rendering;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// The meshes the renderer keeps: one per <see cref="ShapeKind"/>, then copies of each round shape (and of the rounded
/// box) at other levels of detail: a tiny one for parts a few pixels across (eyes, coins, far antennas), a low one for
/// small parts, which keep the software renderer's vertex work down, and a high one for round parts that fill much of
/// the screen, whose facets would show.
/// </summary>
internal static class ShapeKinds
{
    public static readonly int Kinds = Enum.GetValues<ShapeKind>().Length;

    /// <summary>The shapes that have other levels of detail, in the order of their slots within each level.</summary>
    private static readonly ShapeKind[] Rounded = [ShapeKind.Sphere, ShapeKind.Cylinder, ShapeKind.Capsule, ShapeKind.Cone, ShapeKind.RoundedBox];

    /// <summary>The levels of detail after the usual one, in slot order: tiny (−2), low (−1), high (+1).</summary>
    private static readonly int[] Details = [-2, -1, 1];

    /// <summary>Mesh slots: every kind, then the rounded ones at each level of <see cref="Details"/>.</summary>
    public static readonly int Count = Kinds + Details.Length * Rounded.Length;

    /// <summary>Below this size on screen (pixels) a round part is drawn with its tiny mesh.</summary>
    public const float TinyDetailPixels = 24f;

    /// <summary>Below this size on screen (pixels) a round part is drawn with its low-detail mesh.</summary>
    public const float LowDetailPixels = 64f;

    /// <summary>Above this size on screen (pixels) a round part is drawn with its high-detail mesh.</summary>
    public const float HighDetailPixels = 200f;

    public static int Slot(ShapeKind kind) => (int)kind;

    /// <summary>Half the size of the box around a kind's unit mesh: the capsule is two units tall, every other shape one.</summary>
    public static Vector3 HalfExtents(ShapeKind kind) => new(0.5f, kind == ShapeKind.Capsule ? 1f : 0.5f, 0.5f);

    /// <summary>True for the shapes drawn at a level of detail chosen by their size on screen.</summary>
    public static bool HasDetailLevels(ShapeKind kind) => Array.IndexOf(Rounded, kind) >= 0;

    /// <summary>The slot of <paramref name="kind"/> at <paramref name="detail"/> (−2 to +1); the kind's own slot for shapes with one mesh.</summary>
    public static int DetailSlot(ShapeKind kind, int detail)
    {
        int shape = Array.IndexOf(Rounded, kind);
        int level = Array.IndexOf(Details, detail);
        return shape < 0 || level < 0 ? (int)kind : Kinds + level * Rounded.Length + shape;
    }

    /// <summary>
    /// How much of a shape's size on screen is curved: all of a sphere's or a cylinder's outline, only the rounded
    /// edges of a rounded box, whose detail therefore follows the size of its rounding rather than of the box.
    /// </summary>
    public static float CurvedShare(ShapeKind kind) => kind == ShapeKind.RoundedBox ? 0.35f : 1f;

    /// <summary>The slot for a part of <paramref name="kind"/> that is <paramref name="pixels"/> across on screen.</summary>
    public static int SlotFor(ShapeKind kind, float pixels) => DetailSlot(kind, DetailFor(pixels * CurvedShare(kind)));

    /// <summary>The level of detail for a part <paramref name="pixels"/> across: −2 tiny, −1 low, 0 usual, +1 high.</summary>
    public static int DetailFor(float pixels) =>
        pixels < TinyDetailPixels ? -2 : pixels < LowDetailPixels ? -1 : pixels > HighDetailPixels ? 1 : 0;

    /// <summary>The shape a slot draws and its level of detail.</summary>
    public static (ShapeKind Kind, int Detail) OfSlot(int slot)
    {
        if (slot < Kinds) return ((ShapeKind)slot, 0);
        int i = slot - Kinds;
        return (Rounded[i % Rounded.Length], Details[i / Rounded.Length]);
    }
}
