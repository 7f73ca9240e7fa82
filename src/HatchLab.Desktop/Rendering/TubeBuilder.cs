using System.Numerics;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// Sweeps a circle along a polyline into a tube surface, writing into buffers the caller owns so a
/// rope hose can be rebuilt every frame without allocating. Rings follow the line with a
/// parallel-transported frame, so the tube does not twist where the line bends.
/// </summary>
internal static class TubeBuilder
{
    public static int VertexCount(int points, int sides) => points * sides;

    public static int IndexCount(int points, int sides) => Math.Max(0, points - 1) * sides * 6;

    /// <summary>Writes the triangle list joining consecutive rings; it depends only on the counts, so it is written once.</summary>
    public static void WriteIndices(int points, int sides, Span<ushort> indices)
    {
        if (VertexCount(points, sides) > ushort.MaxValue + 1)
            throw new ArgumentOutOfRangeException(nameof(points), "A tube is limited to 16-bit indices.");
        if (indices.Length < IndexCount(points, sides))
            throw new ArgumentException("Index buffer too small.", nameof(indices));
        int n = 0;
        for (int i = 0; i < points - 1; i++)
        {
            for (int s = 0; s < sides; s++)
            {
                int next = (s + 1) % sides;
                ushort a = (ushort)(i * sides + s), b = (ushort)(i * sides + next);
                ushort c = (ushort)((i + 1) * sides + next), d = (ushort)((i + 1) * sides + s);
                indices[n++] = a; indices[n++] = b; indices[n++] = c;
                indices[n++] = a; indices[n++] = c; indices[n++] = d;
            }
        }
    }

    /// <summary>
    /// Writes <paramref name="sides"/> vertices per point of <paramref name="line"/>, each
    /// <paramref name="radius"/> from its point, with outward normals. Repeated points reuse the
    /// previous direction.
    /// </summary>
    public static void WriteVertices(ReadOnlySpan<Vector3> line, float radius, int sides, Span<Vector3> positions, Span<Vector3> normals) =>
        WriteVertices(line, radius, default, sides, positions, normals);

    /// <summary>As above, with the radius of each point from <paramref name="radii"/> when it is given (a hose's bulges).</summary>
    public static void WriteVertices(ReadOnlySpan<Vector3> line, float radius, ReadOnlySpan<float> radii, int sides, Span<Vector3> positions, Span<Vector3> normals)
    {
        if (sides < 3)
            throw new ArgumentOutOfRangeException(nameof(sides), "A tube needs at least three sides.");
        int count = VertexCount(line.Length, sides);
        if (positions.Length < count || normals.Length < count)
            throw new ArgumentException("Vertex buffers too small.");
        if (line.Length < 2)
            return;

        var tangent = Direction(line[1] - line[0], Vector3.UnitX);
        var normal = AnyPerpendicular(tangent);
        for (int i = 0; i < line.Length; i++)
        {
            var along = i == 0 ? line[1] - line[0] : i == line.Length - 1 ? line[i] - line[i - 1] : line[i + 1] - line[i - 1];
            var t = Direction(along, tangent);
            // Carry the previous ring's normal over to the new direction: the least twist possible.
            var carried = normal - Vector3.Dot(normal, t) * t;
            normal = carried.LengthSquared() > 1e-8f ? Vector3.Normalize(carried) : AnyPerpendicular(t);
            tangent = t;
            var binormal = Vector3.Cross(t, normal);
            float r = radii.Length > i ? radii[i] : radius;
            for (int s = 0; s < sides; s++)
            {
                float angle = 2 * MathF.PI * s / sides;
                var outward = normal * MathF.Cos(angle) + binormal * MathF.Sin(angle);
                positions[i * sides + s] = line[i] + outward * r;
                normals[i * sides + s] = outward;
            }
        }
    }

    private static Vector3 Direction(Vector3 v, Vector3 fallback)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : fallback;
    }

    private static Vector3 AnyPerpendicular(Vector3 t)
    {
        var helper = MathF.Abs(t.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(helper, t));
    }
}
