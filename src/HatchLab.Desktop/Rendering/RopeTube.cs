using System.Numerics;
using Raylib_cs;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// A hose drawn as a tube along a polyline that may change every frame. Its mesh is sized once for
/// the most points it will carry; <see cref="Update"/> rewrites the vertices in place when the line has moved, and only
/// the front of the index list is drawn when the line has fewer points.
/// </summary>
internal sealed unsafe class RopeTube : IDisposable
{
    private readonly InstancedMesh _mesh;
    private readonly LineSnapshot _built;
    private int _points;

    internal RopeTube(int maxPoints, int sides)
    {
        if (maxPoints < 2)
            throw new ArgumentOutOfRangeException(nameof(maxPoints), "A tube needs at least two points.");
        MaxPoints = maxPoints;
        Sides = sides;
        _built = new LineSnapshot(maxPoints);
        var mesh = GpuMesh.AllocateDynamic(TubeBuilder.VertexCount(maxPoints, sides), TubeBuilder.IndexCount(maxPoints, sides) / 3);
        TubeBuilder.WriteIndices(maxPoints, sides, mesh.IndicesAs<ushort>());
        mesh.NormalsAs<Vector3>().Fill(Vector3.UnitY);
        Raylib.UploadMesh(ref mesh, true);
        _mesh = new InstancedMesh(mesh, InstancedMesh.ShapeStride, InstancedMesh.ShapeLayout, 1);
    }

    public int MaxPoints { get; }
    public int Sides { get; }

    /// <summary>Rebuilds the tube along <paramref name="line"/> (at most <see cref="MaxPoints"/> points) with the given radius.</summary>
    public bool Update(ReadOnlySpan<Vector3> line, float radius) => Update(line, radius, default);

    /// <summary>
    /// Rebuilds the tube with a radius per point (<paramref name="radii"/>, as long as the line), unless it is the line
    /// the tube already has; returns whether the mesh was rebuilt.
    /// </summary>
    public bool Update(ReadOnlySpan<Vector3> line, float radius, ReadOnlySpan<float> radii)
    {
        if (line.Length > MaxPoints)
            throw new ArgumentException($"The tube holds at most {MaxPoints} points.", nameof(line));
        if (_built.Matches(line, radius, radii))
            return false;
        _built.Store(line, radius, radii);
        var mesh = _mesh.Mesh;
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        TubeBuilder.WriteVertices(line, radius, radii, Sides, positions, normals);
        _points = line.Length;
        int bytes = TubeBuilder.VertexCount(line.Length, Sides) * sizeof(Vector3);
        if (bytes == 0)
            return true;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, bytes, 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, bytes, 0);
        return true;
    }

    internal void Draw(Color colour)
    {
        if (_points < 2)
            return;
        ReadOnlySpan<ShapeInstance> one = [new ShapeInstance(Matrix4x4.Identity, colour)];
        _mesh.Draw(one, TubeBuilder.IndexCount(_points, Sides));
    }

    public void Dispose()
    {
        _mesh.Dispose();
    }
}
