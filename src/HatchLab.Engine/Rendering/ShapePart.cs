using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Rendering;

/// <summary>
/// One primitive of a <see cref="ShapeModel"/>, placed in the model's own space. Content files list parts as
/// plain objects: <c>{ "name": "head", "shape": "Sphere", "position": [0, 1.6, 0], "scale": [0.8, 0.8, 0.8],
/// "color": "#FFD6BA", "poseGroup": "head" }</c>.
/// </summary>
public sealed class ShapePart
{
    /// <summary>Lets game code find the part ("screen", "liquid"); need not be unique.</summary>
    public string name = "";
    public ShapeKind shape = ShapeKind.Box;
    public Vector3 position;
    /// <summary>Euler degrees, applied Z, then X, then Y.</summary>
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;
    public Color color = Color.White;
    public ShapeMaterial material = ShapeMaterial.Matte;
    /// <summary>Parts sharing a group move together when a pose turns it ("leftLeg", "rightArm", "body", "head").</summary>
    public string poseGroup = "";
    public bool visible = true;

    public ShapePart() { }

    public ShapePart(ShapeKind shape, Vector3 position, Vector3 scale, Color color)
    {
        this.shape = shape;
        this.position = position;
        this.scale = scale;
        this.color = color;
    }

    /// <summary>The part's placement in model space: scale, then rotation, then position.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(rotation)) * Matrix4x4.CreateTranslation(position);
}

/// <summary>The point a pose group turns about, in model space (a hip, a shoulder, the neck).</summary>
public sealed class PoseJoint
{
    public string group = "";
    public Vector3 pivot;
}
