using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Rendering;
using Raylib_cs;
using EngineColor = HatchLab.Engine.Mathematics.Color;

namespace HatchLab.TestLab;

/// <summary>
/// Builds one object with a <see cref="ShapeModel"/> for the test scene. The scene was laid out looking at the
/// laboratory from its open side, so the writer takes positions with the back wall at −Z and mirrors them
/// into the world (back wall at +Z, the camera behind the player at −Z).
/// </summary>
internal readonly struct ModelWriter
{
    public ModelWriter(ShapeModel model) => Model = model;

    public ShapeModel Model { get; }
    public GameObject Object => Model.GameObject;

    public static ModelWriter Create(string name, Vector3 position, float yawDegrees = 0, float scale = 1, HatchLab.Engine.Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = Mirror(position);
        go.Transform.LocalRotation = HatchLab.Engine.Mathematics.Mathx.Euler(0, -yawDegrees, 0);
        go.Transform.LocalScale = new Vector3(scale);
        return new ModelWriter(go.AddComponent<ShapeModel>());
    }

    public ShapePart Add(ShapeKind kind, Vector3 position, Vector3 scale, Color colour) =>
        Add(kind, position, scale, colour, Vector3.Zero);

    public ShapePart Add(ShapeKind kind, Vector3 position, Vector3 scale, Color colour, Vector3 eulerDegrees,
        ShapeMaterial material = ShapeMaterial.Matte, string name = "", string poseGroup = "")
    {
        var part = Model.AddPart(kind, Mirror(position), scale, ToEngine(colour), name, poseGroup);
        part.rotation = MirrorEuler(eulerDegrees);
        part.material = material;
        return part;
    }

    public void Joint(string group, Vector3 pivot) => Model.joints.Add(new PoseJoint { group = group, pivot = Mirror(pivot) });

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Mirroring Z reverses turns about X and Y and keeps turns about Z.</summary>
    public static Vector3 MirrorEuler(Vector3 e) => new(-e.X, -e.Y, e.Z);

    public static EngineColor ToEngine(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
