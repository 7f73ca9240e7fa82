/*
 * Turns part placements given in a model's own space into world matrices and pushes them to a
 * RenderQueue. At builds the model's root matrix, and Add multiplies each part's matrix by it, so
 * one call moves, turns and scales a whole model. A default value has no queue, so writers must
 * come from At, Child or the constructor.
 */
using System.Numerics;
using HatchLab.Desktop.Rendering;
using Raylib_cs;

namespace HatchLab.Desktop.Demo;

/// <summary>Pushes the parts of one model, placed relative to the model's root.</summary>
internal readonly struct PartWriter
{
    private readonly RenderQueue _queue;
    private readonly Matrix4x4 _root;

    public PartWriter(RenderQueue queue, in Matrix4x4 root)
    {
        _queue = queue;
        _root = root;
    }

    /// <summary>
    /// Scale comes first and translation last, so the position is not scaled but part offsets are:
    /// at scale 0.9 a part at y = 1.3 sits 1.17 above the root.
    /// </summary>
    public static PartWriter At(RenderQueue queue, Vector3 position, float yawDegrees = 0, float scale = 1) =>
        new(queue, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position));

    public Matrix4x4 Root => _root;

    /// <summary>
    /// Nests a frame inside this one, inheriting its scale and turn.
    /// </summary>
    public PartWriter Child(Vector3 position, Vector3 eulerDegrees) =>
        new(_queue, Rotation(eulerDegrees) * Matrix4x4.CreateTranslation(position) * _root);

    public void Add(ShapeKind kind, Vector3 position, Vector3 scale, Color colour) =>
        _queue.Push(kind, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position) * _root, colour);

    /// <summary>
    /// Stretches the part along its own axes before turning it, so it keeps its shape.
    /// </summary>
    public void Add(ShapeKind kind, Vector3 position, Vector3 scale, Color colour, Vector3 eulerDegrees) =>
        _queue.Push(kind, Matrix4x4.CreateScale(scale) * Rotation(eulerDegrees) * Matrix4x4.CreateTranslation(position) * _root, colour);

    public Vector3 WorldPoint(Vector3 local) => Vector3.Transform(local, _root);

    /// <summary>
    /// Angles are X pitch, Y yaw and Z roll; roll is applied first and yaw last.
    /// </summary>
    private static Matrix4x4 Rotation(Vector3 eulerDegrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Matrix4x4.CreateFromYawPitchRoll(eulerDegrees.Y * toRadians, eulerDegrees.X * toRadians, eulerDegrees.Z * toRadians);
    }
}
