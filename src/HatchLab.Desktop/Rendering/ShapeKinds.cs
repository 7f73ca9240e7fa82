using HatchLab.Engine.Rendering;

namespace HatchLab.Desktop.Rendering;

/// <summary>How many <see cref="ShapeKind"/> values there are: the renderer keeps one mesh and one queue per shape.</summary>
public static class ShapeKinds
{
    public static readonly int Count = Enum.GetValues<ShapeKind>().Length;
}
