using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Rendering;

/// <summary>
/// A low-poly model composed of primitive parts, drawn at its object's transform. Content lists the parts;
/// game code recolours them at run time (<see cref="SetColor(int, Color)"/>, <see cref="tint"/>) and turns pose
/// groups (<see cref="SetPose"/>) so limbs swing and heads bob without any skinned mesh.
/// </summary>
/// <remarks>
/// Colours and the tint are read every frame, so they may be changed freely. Part placement (position, rotation,
/// scale, shape, visibility) is cached: after editing those fields of a part directly, call <see cref="MarkChanged"/>.
/// </remarks>
public sealed class ShapeModel : RenderComponent
{
    public List<ShapePart> parts = new();
    /// <summary>Multiplies every part's colour: flashes, fades (alpha), a frozen blue.</summary>
    public Color tint = Color.White;
    /// <summary>
    /// Kept in sight (the worker): drawn over the world's labels (price signs), and where something solid stands in
    /// front of it, seen through it as a silhouette.
    /// </summary>
    public bool alwaysInSight;
    public List<PoseJoint> joints = new();

    private readonly List<Pose> _poses = new(4);
    private Matrix4x4[] _matrices = [];
    private int _version;
    private int _cachedVersion = -1;

    private struct Pose
    {
        public string Group;
        public Vector3 Pivot;
        public Quaternion Rotation;
        public Vector3 Offset;
    }

    /// <summary>Grows whenever the placement of a part changes (edits, poses); renderers cache against it.</summary>
    public int Version => _version;

    public int PartCount => parts.Count;

    public ShapePart GetPart(int index) => parts[index];

    /// <summary>The index of the first part named <paramref name="name"/>, or −1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < parts.Count; i++)
            if (parts[i].name == name) return i;
        return -1;
    }

    /// <summary>Adds a part built in code and returns it for further settings.</summary>
    public ShapePart AddPart(ShapeKind shape, Vector3 position, Vector3 scale, Color color, string name = "", string poseGroup = "")
    {
        var part = new ShapePart(shape, position, scale, color) { name = name, poseGroup = poseGroup };
        parts.Add(part);
        MarkChanged();
        return part;
    }

    public Color GetColor(int index) => parts[index].color;

    public void SetColor(int index, Color color) => parts[index].color = color;

    /// <summary>Recolours every part named <paramref name="name"/>; false when none has that name.</summary>
    public bool SetColor(string name, Color color)
    {
        bool found = false;
        foreach (var p in parts)
        {
            if (p.name != name) continue;
            p.color = color;
            found = true;
        }
        return found;
    }

    public void SetVisible(int index, bool visible)
    {
        if (parts[index].visible == visible) return;
        parts[index].visible = visible;
        MarkChanged();
    }

    /// <summary>Shows or hides every part named <paramref name="name"/>; false when none has that name.</summary>
    public bool SetVisible(string name, bool visible)
    {
        bool found = false;
        foreach (var p in parts)
        {
            if (p.name != name) continue;
            p.visible = visible;
            found = true;
        }
        if (found) MarkChanged();
        return found;
    }

    /// <summary>The colour a part is drawn in: its own times the model's tint.</summary>
    public Color DrawColor(int index) => parts[index].color * tint;

    /// <summary>Call after editing a part's placement fields (or the lists) directly.</summary>
    public void MarkChanged() => _version++;

    /// <summary>
    /// Turns a pose group about its joint (see <see cref="joints"/>; the model origin when it has none) by
    /// <paramref name="rotation"/>, then shifts it by <paramref name="offset"/>, both in model space. A pose holds
    /// until replaced or cleared.
    /// </summary>
    public void SetPose(string group, Quaternion rotation, Vector3 offset = default)
    {
        for (int i = 0; i < _poses.Count; i++)
        {
            if (_poses[i].Group != group) continue;
            var p = _poses[i];
            if (p.Rotation == rotation && p.Offset == offset) return;
            p.Rotation = rotation;
            p.Offset = offset;
            _poses[i] = p;
            MarkChanged();
            return;
        }
        _poses.Add(new Pose { Group = group, Pivot = PivotOf(group), Rotation = rotation, Offset = offset });
        MarkChanged();
    }

    public void ClearPoses()
    {
        if (_poses.Count == 0) return;
        _poses.Clear();
        MarkChanged();
    }

    /// <summary>The part's placement in model space with its group's pose applied; cached until <see cref="Version"/> changes.</summary>
    public ref readonly Matrix4x4 PartMatrix(int index)
    {
        if (_cachedVersion != _version || _matrices.Length != parts.Count) Rebuild();
        return ref _matrices[index];
    }

    private void Rebuild()
    {
        if (_matrices.Length != parts.Count) _matrices = new Matrix4x4[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var m = part.LocalMatrix;
            if (part.poseGroup.Length > 0)
            {
                for (int k = 0; k < _poses.Count; k++)
                {
                    var pose = _poses[k];
                    if (pose.Group != part.poseGroup) continue;
                    m *= Matrix4x4.CreateTranslation(-pose.Pivot) * Matrix4x4.CreateFromQuaternion(pose.Rotation)
                        * Matrix4x4.CreateTranslation(pose.Pivot + pose.Offset);
                    break;
                }
            }
            _matrices[i] = m;
        }
        _cachedVersion = _version;
    }

    private Vector3 PivotOf(string group)
    {
        foreach (var j in joints)
            if (j.group == group) return j.pivot;
        return Vector3.Zero;
    }

    protected internal override void OnCloned(Component source)
    {
        _version = 0;
        _cachedVersion = -1;
    }
}
