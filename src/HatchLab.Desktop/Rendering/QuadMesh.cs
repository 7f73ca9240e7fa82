using System.Numerics;

namespace HatchLab.Desktop.Rendering;

/// <summary>Unit quads for the floor-lying shadows and the camera-facing particles; texture v grows upwards.</summary>
internal static class QuadMesh
{
    /// <summary>A 1×1 quad in the XZ plane facing +Y.</summary>
    public static MeshData Floor() => Build(new Vector3(1, 0, 0), new Vector3(0, 0, -1), Vector3.UnitY);

    /// <summary>A 1×1 quad in the XY plane facing +Z; the particle shader maps X and Y onto the camera's axes.</summary>
    public static MeshData Billboard() => Build(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);

    private static MeshData Build(Vector3 u, Vector3 v, Vector3 normal)
    {
        var b = new MeshDataBuilder();
        int a = b.AddVertex(-u * 0.5f - v * 0.5f, normal, new Vector2(0, 0));
        int c = b.AddVertex(u * 0.5f - v * 0.5f, normal, new Vector2(1, 0));
        int d = b.AddVertex(u * 0.5f + v * 0.5f, normal, new Vector2(1, 1));
        int e = b.AddVertex(-u * 0.5f + v * 0.5f, normal, new Vector2(0, 1));
        b.AddQuad(a, c, d, e);
        return b.Build();
    }
}
