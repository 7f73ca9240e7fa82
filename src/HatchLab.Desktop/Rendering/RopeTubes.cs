using System.Numerics;
using HatchLab.Engine.Ropes;

namespace HatchLab.Desktop.Rendering;

/// <summary>
/// One tube mesh per rope of the scene, made when a rope is first drawn and rebuilt along its points whenever they move,
/// bulges included. Tubes of ropes that are gone are freed.
/// </summary>
internal sealed class RopeTubes : IDisposable
{
    // Hoses are a few pixels thick on screen: eight sides look round and keep the software renderer's work small.
    private const int Sides = 8;
    private readonly Dictionary<Rope, RopeTube> _tubes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Rope> _gone = new();
    private Vector3[] _line = new Vector3[Rope.MaxSegments + 1];
    private float[] _radii = new float[Rope.MaxSegments + 1];

    public void Push(IReadOnlyList<Rope> ropes, SceneRenderer renderer)
    {
        for (int r = 0; r < ropes.Count; r++)
        {
            var rope = ropes[r];
            var points = rope.Points;
            if (points.Length < 2) continue;
            if (!_tubes.TryGetValue(rope, out var tube) || tube.MaxPoints < points.Length)
            {
                tube?.Dispose();
                tube = renderer.CreateTube(Math.Max(points.Length, 2), Sides);
                _tubes[rope] = tube;
            }
            if (_line.Length < points.Length)
            {
                _line = new Vector3[points.Length];
                _radii = new float[points.Length];
            }
            for (int i = 0; i < points.Length; i++)
            {
                _line[i] = Handedness.ToRaylib(points[i]);
                _radii[i] = rope.RadiusAt(i);
            }
            tube.Update(_line.AsSpan(0, points.Length), 0.5f * rope.thickness, _radii.AsSpan(0, points.Length));
            renderer.AddTube(tube, ColourBytes.From(rope.color));
        }
    }

    /// <summary>Frees the tubes of ropes that were destroyed.</summary>
    public void Prune()
    {
        foreach (var (rope, tube) in _tubes)
        {
            if (!rope.IsDestroyed) continue;
            tube.Dispose();
            _gone.Add(rope);
        }
        foreach (var rope in _gone) _tubes.Remove(rope);
        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var tube in _tubes.Values) tube.Dispose();
        _tubes.Clear();
    }
}
