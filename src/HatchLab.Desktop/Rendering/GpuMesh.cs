using System.Numerics;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>Moves CPU-built meshes into raylib meshes and onto the GPU.</summary>
internal static class GpuMesh
{
    public static Mesh Upload(MeshData data)
    {
        var mesh = Allocate(data.Positions.Length, data.TriangleCount);
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        data.TexCoords.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        data.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A mesh whose vertex arrays the caller fills and re-sends each frame (rope tubes).</summary>
    public static Mesh AllocateDynamic(int vertexCount, int triangleCount)
    {
        var mesh = Allocate(vertexCount, triangleCount);
        return mesh;
    }

    private static Mesh Allocate(int vertexCount, int triangleCount)
    {
        var mesh = new Mesh(vertexCount, triangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        return mesh;
    }
}
