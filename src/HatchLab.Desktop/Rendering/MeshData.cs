using System.Numerics;

namespace HatchLab.Desktop.Rendering;

/// <summary>Vertex and index arrays of a mesh as built on the CPU, before it goes to the GPU.</summary>
internal sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] texCoords, ushort[] indices)
    {
        if (normals.Length != positions.Length || texCoords.Length != positions.Length)
            throw new ArgumentException("Every vertex needs a position, a normal and a texture coordinate.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Indices must form whole triangles.", nameof(indices));
        Positions = positions;
        Normals = normals;
        TexCoords = texCoords;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] TexCoords { get; }
    public ushort[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>Accumulates vertices and triangles while a generator walks a shape's surface.</summary>
internal sealed class MeshDataBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _texCoords = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (_positions.Count >= ushort.MaxValue)
            throw new InvalidOperationException("A shape mesh is limited to 16-bit indices.");
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _texCoords.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle, wound counter-clockwise as seen from the side its vertex normals face, so
    /// that back-face culling keeps it whatever order the generator walked the surface in.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        var faceNormal = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (faceNormal.LengthSquared() < 1e-12f)
            return;
        if (Vector3.Dot(faceNormal, _normals[a] + _normals[b] + _normals[c]) < 0)
            (b, c) = (c, b);
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>Adds the quad a-b-c-d, given in order around its edge.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public MeshData Build() => new(_positions.ToArray(), _normals.ToArray(), _texCoords.ToArray(), _indices.ToArray());
}
