using System.Numerics;
using HatchLab.Engine.Rendering;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// Builds the unit meshes of <see cref="ShapeKind"/> with smooth normals on curved surfaces and hard
/// edges where caps meet sides. The segment counts keep the toy look round without wasting vertices.
/// </summary>
internal static class ShapeMeshGenerator
{
    public const int RoundSegments = 18;
    public const int SphereRings = 12;
    public const float RoundedBoxRadius = 0.14f;
    public const int LowRoundSegments = 10;
    public const int LowSphereRings = 6;
    public const int HighRoundSegments = 40;
    public const int HighSphereRings = 24;

    public const int TinyRoundSegments = 8;
    public const int TinySphereRings = 4;

    /// <summary>
    /// A shape at a level of detail: −2 the fewest segments (a few pixels on screen), −1 fewer (small on screen), 0 the
    /// usual, +1 more (large on screen). The rounded box loses its rounding steps the same way, down to a plain box.
    /// </summary>
    public static MeshData Build(ShapeKind kind, int detail)
    {
        if (detail == 0) return Build(kind);
        int segments = detail switch { <= -2 => TinyRoundSegments, -1 => LowRoundSegments, _ => HighRoundSegments };
        int rings = detail switch { <= -2 => TinySphereRings, -1 => LowSphereRings, _ => HighSphereRings };
        return kind switch
        {
            ShapeKind.Sphere => Capsule(0f, segments, rings),
            ShapeKind.Cylinder => Cylinder(segments),
            ShapeKind.Capsule => Capsule(1f, segments, rings),
            ShapeKind.Cone => Cone(segments),
            ShapeKind.RoundedBox => detail <= -2 ? Box() : RoundedBox(RoundedBoxRadius, detail < 0 ? 1 : 3),
            _ => Build(kind),
        };
    }

    public static MeshData Build(ShapeKind kind) => kind switch
    {
        ShapeKind.Box => Box(),
        ShapeKind.Sphere => Capsule(0f, RoundSegments, SphereRings),
        ShapeKind.Cylinder => Cylinder(RoundSegments),
        ShapeKind.Capsule => Capsule(1f, RoundSegments, SphereRings),
        ShapeKind.Cone => Cone(RoundSegments),
        ShapeKind.RoundedBox => RoundedBox(RoundedBoxRadius, 2),
        ShapeKind.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown shape."),
    };

    public static MeshData Box()
    {
        var b = new MeshDataBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face, chosen so that u × v = n.
            var u = MathF.Abs(n.Y) > 0.5f ? new Vector3(n.Y, 0, 0) : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.AddVertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int i1 = b.AddVertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int i2 = b.AddVertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int i3 = b.AddVertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.AddQuad(i0, i1, i2, i3);
        }
        return b.Build();
    }

    /// <summary>
    /// A sphere of diameter 1 stretched by <paramref name="straight"/> along Y: 0 gives the sphere,
    /// 1 the capsule of height 2. Both hemispheres share one ring at the equator when straight is 0.
    /// </summary>
    public static MeshData Capsule(float straight, int segments, int rings)
    {
        const float r = 0.5f;
        var b = new MeshDataBuilder();
        int half = rings / 2;
        // Rings from the top pole to the bottom pole; the equator appears twice on a capsule so the
        // straight part gets its own band of quads.
        int ringCount = straight > 0 ? rings + 2 : rings + 1;
        var ringStart = new int[ringCount];
        int ring = 0;
        for (int j = 0; j <= rings; j++)
        {
            float theta = MathF.PI * j / rings;
            int copies = straight > 0 && j == half ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float yOffset = straight > 0 ? (j < half || (j == half && copy == 0) ? straight * 0.5f : -straight * 0.5f) : 0f;
                ringStart[ring++] = b.VertexCount;
                for (int i = 0; i <= segments; i++)
                {
                    float phi = 2 * MathF.PI * i / segments;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    var p = n * r + new Vector3(0, yOffset, 0);
                    float v = (0.5f - p.Y / (1f + straight)) ;
                    b.AddVertex(p, n, new Vector2((float)i / segments, v));
                }
            }
        }
        for (int k = 0; k < ringCount - 1; k++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = ringStart[k] + i, c = ringStart[k + 1] + i;
                b.AddQuad(a, a + 1, c + 1, c);
            }
        }
        return b.Build();
    }

    public static MeshData Cylinder(int segments)
    {
        const float r = 0.5f, h = 0.5f;
        var b = new MeshDataBuilder();
        int side = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float phi = 2 * MathF.PI * i / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            float u = (float)i / segments;
            b.AddVertex(n * r + new Vector3(0, h, 0), n, new Vector2(u, 0));
            b.AddVertex(n * r - new Vector3(0, h, 0), n, new Vector2(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = side + i * 2;
            b.AddQuad(a, a + 2, a + 3, a + 1);
        }
        AddDisc(b, h, Vector3.UnitY, segments);
        AddDisc(b, -h, -Vector3.UnitY, segments);
        return b.Build();
    }

    public static MeshData Cone(int segments)
    {
        const float r = 0.5f, h = 1f;
        var b = new MeshDataBuilder();
        for (int i = 0; i < segments; i++)
        {
            // The tip gets one vertex per side, with the normal of the side's middle, so the slope stays smooth.
            float phi0 = 2 * MathF.PI * i / segments, phi1 = 2 * MathF.PI * (i + 1) / segments, mid = (phi0 + phi1) * 0.5f;
            int tip = b.AddVertex(new Vector3(0, h * 0.5f, 0), SlopeNormal(mid, r, h), new Vector2(0.5f, 0));
            int a = b.AddVertex(new Vector3(MathF.Cos(phi0) * r, -h * 0.5f, MathF.Sin(phi0) * r), SlopeNormal(phi0, r, h), new Vector2((float)i / segments, 1));
            int c = b.AddVertex(new Vector3(MathF.Cos(phi1) * r, -h * 0.5f, MathF.Sin(phi1) * r), SlopeNormal(phi1, r, h), new Vector2((float)(i + 1) / segments, 1));
            b.AddTriangle(tip, a, c);
        }
        AddDisc(b, -h * 0.5f, -Vector3.UnitY, segments);
        return b.Build();
    }

    private static Vector3 SlopeNormal(float phi, float r, float h) => Vector3.Normalize(new Vector3(MathF.Cos(phi) * h, r, MathF.Sin(phi) * h));

    private static void AddDisc(MeshDataBuilder b, float y, Vector3 normal, int segments)
    {
        const float r = 0.5f;
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float phi = 2 * MathF.PI * i / segments;
            b.AddVertex(new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r), normal, new Vector2(0.5f + MathF.Cos(phi) * 0.5f, 0.5f + MathF.Sin(phi) * 0.5f));
        }
        for (int i = 0; i < segments; i++)
            b.AddTriangle(centre, first + i, first + i + 1);
    }

    /// <summary>
    /// A unit box whose edges and corners are rounded with <paramref name="radius"/>: a grid on each face,
    /// denser near the edges, pushed out onto the rounded surface. Neighbouring faces meet on the same
    /// points with the same normals, so the rounding is smooth.
    /// </summary>
    public static MeshData RoundedBox(float radius, int edgeSteps)
    {
        // Along each face axis: the edge zone in equal angle steps from 45° (the edge) to 0° (the flat), then mirrored.
        float inner = 0.5f - radius;
        var coords = new List<float>();
        for (int k = 0; k <= edgeSteps; k++)
            coords.Add(-inner - radius * MathF.Tan(MathF.PI / 4f * (1f - k / (float)edgeSteps)));
        for (int k = edgeSteps; k >= 0; k--)
            coords.Add(-coords[k]);
        var b = new MeshDataBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        int n = coords.Count;
        foreach (var axis in axes)
        {
            var u = MathF.Abs(axis.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, axis);
            var v = Vector3.Cross(axis, u);
            int start = b.VertexCount;
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    var p = axis * 0.5f + u * coords[i] + v * coords[j];
                    var core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                    var normal = Vector3.Normalize(p - core);
                    b.AddVertex(core + normal * radius, normal, new Vector2(i / (n - 1f), j / (n - 1f)));
                }
            for (int j = 0; j < n - 1; j++)
                for (int i = 0; i < n - 1; i++)
                {
                    int a = start + j * n + i;
                    b.AddQuad(a, a + 1, a + n + 1, a + n);
                }
        }
        return b.Build();
    }

    /// <summary>A 1×1 square in the XZ plane facing +Y.</summary>
    public static MeshData Plane()
    {
        var b = new MeshDataBuilder();
        int a = b.AddVertex(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(0, 0));
        int c = b.AddVertex(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(1, 0));
        int d = b.AddVertex(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(1, 1));
        int e = b.AddVertex(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(0, 1));
        b.AddQuad(a, c, d, e);
        return b.Build();
    }
}
