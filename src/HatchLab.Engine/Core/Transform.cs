/*
 * Keeps a tree of poses in which each node stores its position, rotation and scale relative to its
 * parent and derives the world pose on demand. Writes to the local pose end in MarkDirty, which
 * flags the node and its descendants; the next read of a world value calls Recompute, which pulls
 * the parent's world pose first and so cleans the chain upwards. World-space setters convert into
 * the parent's space and store only local values. SetParent also keeps World's list of roots in
 * step with the tree and then refreshes the object's activation.
 */
using System.Numerics;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine;

/// <summary>
/// Chooses whose axes Translate and Rotate read their argument in.
/// </summary>
public enum Space { World, Self }

/// <summary>Position, rotation and scale of a game object relative to its parent, with ordered children.</summary>
public sealed class Transform : Component
{
    private Transform? _parent;
    private readonly List<Transform> _children = new(2);
    // Where this transform was put among its parent's children; see OrderedList.
    private int _siblingHint;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World pose is cached; a dirty node always has dirty descendants, so marking can stop early.
    private bool _dirty = true;
    /// <summary>
    /// Both cached values hold only while _dirty is false, so read them through LocalToWorld and
    /// Rotation, which recompute first.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>Grows whenever this transform or a parent moves; lets systems skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Makes room for <paramref name="more"/> children beyond those it has, so objects placed under it later (a
    /// sound source on a fighter in the middle of a fight) find the room made.
    /// </summary>
    public void ReserveChildren(int more)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(more);
        _children.EnsureCapacity(_children.Count + more);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing on each write keeps rounding errors from building up when rotations are
        // multiplied again and again, as in Rotate.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// The angles are worked out from the quaternion on each read, so they may differ from those
    /// last set while meaning the same rotation.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty) Recompute();
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read, not cached; keep the result in a local when converting many
    /// points.
    /// </summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_dirty) Recompute();
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Both setters depend only on the parent's pose, so their order doesn't affect the result.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// For an unrotated root at (10, 0, 0) with scale 2, the input (1, 0, 0) gives (12, 0, 0) as a
    /// point, (1, 0, 0) as a direction and (2, 0, 0) as a vector: directions skip scale and
    /// position, vectors skip only position.
    /// </summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocal);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// A Self translation is rotated but not scaled, so its length is in world units whatever the
    /// object's scale.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Mathx.Euler(eulerDegrees);
        // With quaternions the right-hand factor applies first: q on the right turns about the
        // object's own axes, q on the left about the world's.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Moves this transform under <paramref name="parent"/>; keeps its world pose when asked, else its local pose.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null)
        {
            // All checks come before any change, so a refused call leaves both trees as they were.
            if (parent.IsDestroyed) throw new InvalidOperationException($"Cannot parent '{GameObject.Path}' under a destroyed object.");
            // Starts at the new parent itself, so parenting to oneself is refused too. A cycle
            // would make upward walks such as Root run forever.
            for (var p = parent; p is not null; p = p._parent)
                if (ReferenceEquals(p, this)) throw new InvalidOperationException($"Cannot parent '{GameObject.Path}' under its own child '{parent.GameObject.Path}'.");
            if (parent.GameObject.IsTemplate != GameObject.IsTemplate)
                throw new InvalidOperationException($"Cannot mix a template and a scene object ('{GameObject.Name}' under '{parent.GameObject.Name}').");
        }

        // Read before _parent changes, because all three are derived through the old parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        bool wasRoot = _parent is null;
        if (_parent is not null) OrderedList.Remove(_parent._children, this, _siblingHint);
        _parent = parent;
        if (parent is not null) OrderedList.Add(parent._children, this, ref _siblingHint);

        // Templates stay out of the world's roots, and skipping them also lets them be parented
        // while no world is running, when World.Current would throw.
        if (!GameObject.IsTemplate)
        {
            if (wasRoot && parent is not null) World.Current.UnregisterRoot(GameObject);
            else if (!wasRoot && parent is null) World.Current.RegisterRoot(GameObject);
        }

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                // The local pose is solved so that the new parent gives back the old world pose: a
                // world scale of 6 under a parent scale of 2 becomes 3.
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        // The fields above were written without their setters. Clearing the flag makes sure
        // MarkDirty goes down to the children instead of returning early.
        _dirty = false;
        MarkDirty();
        // Comes last so that hooks run by the activation change see the new parent and pose.
        GameObject.RefreshActivation();
    }

    /// <summary>
    /// A parent axis scaled to zero can't be divided out, so the world scale is kept as the local
    /// one.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Searches the list, since _siblingHint isn't updated when siblings come or go. A root gives
    /// 0, the same as a first child.
    /// </summary>
    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent._children;
        OrderedList.Remove(list, this, _siblingHint);
        // Clamped after the removal, so the count is already one less: with four children, index 9
        // becomes 3, the last place.
        _siblingHint = Math.Clamp(index, 0, list.Count);
        list.Insert(_siblingHint, this);
    }

    /// <summary>Finds a descendant by a slash-separated path of child names (the names their objects have now).</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Empty parts are dropped, so "a//b/" equals "a/b" and an empty path returns this
        // transform.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            // The first child with the name wins and there is no backtracking: if two children are
            // called "a" and only the second holds "b", "a/b" gives null.
            for (int i = 0; i < current._children.Count; i++)
                if (current._children[i].GameObject.Name == part) { next = current._children[i]; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Counts the transform as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>
    /// Used by World once the object's tree has been destroyed; unlike SetParent it neither
    /// registers a root, marks the pose dirty nor refreshes activation.
    /// </summary>
    internal void DetachFromParentInternal()
    {
        if (_parent is not null) OrderedList.Remove(_parent._children, this, _siblingHint);
        _parent = null;
    }

    private void MarkDirty()
    {
        // Counted before the early return, so a second move shows in Version even if nobody read
        // the pose in between.
        Version++;
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Recompute()
    {
        // Row-vector order: scale first, then rotation, then translation, and the parent's matrix
        // last. A child at (1, 0, 0) under an unrotated parent at (10, 0, 0) with scale 2 lands at
        // (12, 0, 0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's properties recomputes it if needed, so a clean node never sits
            // under a dirty parent, which MarkDirty's early stop relies on.
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    /// <summary>
    /// Writes the fields directly to mark dirty once instead of three times; the source's rotation
    /// is already normalized.
    /// </summary>
    internal void CopyLocalPose(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }
}
