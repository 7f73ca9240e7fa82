using System.Numerics;
using HatchLab.Desktop.Rendering;
using HatchLab.Engine.Rendering;

namespace HatchLab.Desktop.Tests.Rendering;

public class ShapeMeshTests
{
    public static TheoryData<int> Slots() => new(Enumerable.Range(0, ShapeKinds.Count));

    [Theory]
    [MemberData(nameof(Slots))]
    public void Every_mesh_fits_its_unit_shape_and_faces_outwards(int slot)
    {
        var (kind, detail) = ShapeKinds.OfSlot(slot);
        var mesh = ShapeMeshGenerator.Build(kind, detail);
        // Each level has fewer triangles than the next one up, and is the one chosen at a size on screen within its band.
        if (detail != 0)
        {
            int next = ShapeMeshGenerator.Build(kind, detail == 1 ? 0 : detail + 1).TriangleCount;
            Assert.True(detail < 0 ? mesh.TriangleCount < next : mesh.TriangleCount > next, $"{kind} at detail {detail} against the next level");
            float pixels = (detail switch { -2 => 10f, -1 => 40f, _ => 1000f }) / ShapeKinds.CurvedShare(kind);
            Assert.Equal(slot, ShapeKinds.SlotFor(kind, pixels));
        }
        Assert.NotEmpty(mesh.Indices);
        // The view's culling takes a part to lie within this box.
        var half = ShapeKinds.HalfExtents(kind);
        foreach (var p in mesh.Positions)
            Assert.True(MathF.Abs(p.X) <= half.X + 1e-4f && MathF.Abs(p.Y) <= half.Y + 1e-4f && MathF.Abs(p.Z) <= half.Z + 1e-4f, $"{kind}: {p} is outside the unit shape");
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            // Counter-clockwise seen from outside: the face normal points away from the shape's middle (the plane only up).
            var outward = kind == ShapeKind.Plane ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{kind}: triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void A_rounded_box_is_round_at_the_edges_and_flat_on_the_faces()
    {
        var mesh = ShapeMeshGenerator.Build(ShapeKind.RoundedBox);
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i]) > 0);
        }
        Assert.Contains(mesh.Positions, p => p.Y > 0.4999f && MathF.Abs(p.X) < 0.37f);
        Assert.DoesNotContain(mesh.Positions, p => MathF.Abs(p.X) > 0.49f && MathF.Abs(p.Y) > 0.49f);
    }
}
