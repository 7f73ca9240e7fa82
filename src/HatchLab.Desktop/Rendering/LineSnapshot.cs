using System.Numerics;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// The last polyline (points, radius and radius per point) a mesh was built from, so a hose that lies still is not
/// rebuilt and re-uploaded every frame. Storage is sized once for the most points it will hold.
/// </summary>
internal sealed class LineSnapshot
{
    private readonly Vector3[] _points;
    private readonly float[] _radii;
    private int _count = -1;
    private float _radius;
    private bool _hasRadii;

    public LineSnapshot(int maxPoints)
    {
        _points = new Vector3[maxPoints];
        _radii = new float[maxPoints];
    }

    /// <summary>How far (world units) a point may drift before the mesh is rebuilt: far below a pixel at any distance the camera takes.</summary>
    public const float Tolerance = 1e-4f;

    /// <summary>True when no point, radius or bulge differs from the stored line by more than <see cref="Tolerance"/>.</summary>
    public bool Matches(ReadOnlySpan<Vector3> line, float radius, ReadOnlySpan<float> radii)
    {
        if (line.Length != _count || MathF.Abs(radius - _radius) > Tolerance || radii.IsEmpty == _hasRadii)
            return false;
        for (int i = 0; i < _count; i++)
        {
            var d = Vector3.Abs(line[i] - _points[i]);
            if (d.X > Tolerance || d.Y > Tolerance || d.Z > Tolerance)
                return false;
            if (_hasRadii && MathF.Abs(radii[i] - _radii[i]) > Tolerance)
                return false;
        }
        return true;
    }

    public void Store(ReadOnlySpan<Vector3> line, float radius, ReadOnlySpan<float> radii)
    {
        if (line.Length > _points.Length)
            throw new ArgumentException($"The snapshot holds at most {_points.Length} points.", nameof(line));
        line.CopyTo(_points);
        _count = line.Length;
        _radius = radius;
        _hasRadii = !radii.IsEmpty;
        if (_hasRadii) radii[..line.Length].CopyTo(_radii);
    }
}
