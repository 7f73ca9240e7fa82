/*
 * Holds the registered colliders and bodies, runs the collision step over them and answers ray and
 * overlap queries. A step has the solver prepare the bodies, refreshes shapes, takes candidate
 * pairs from the broadphase, sorts them into solid contacts and trigger pairs, solves, then tests
 * the triggers and sends their events. Pairs and swept bounds name colliders by list index, so
 * registering or removing one makes the broadphase start afresh. Queries bypass the broadphase:
 * they bring shapes up to date and scan the whole list.
 */
using System.Numerics;

namespace HatchLab.Engine;

/// <summary>
/// The physics of one world, run once per physics step after the behaviours' FixedUpdate: bodies move and are
/// pushed out of solid colliders, then trigger pairs report enter, stay and exit to both objects.
/// </summary>
public sealed class PhysicsWorld : IWorldSystem
{
    public const int AllLayers = ~0;

    /// <summary>
    /// A collider's place here equals its _physicsIndex, its slot in _sweptBounds and the number
    /// used for it in a ColliderPair.
    /// </summary>
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly SweepAndPrune _broadphase = new();
    private readonly List<ColliderPair> _pairs = new(2048);
    private readonly List<ColliderPair> _triggerPairs = new(256);
    private readonly BodySolver _solver = new();
    private readonly TriggerContacts _contacts = new();
    /// <summary>
    /// Bit b of row a is set when layers a and b ignore each other; both rows are written, so a
    /// lookup needs only one.
    /// </summary>
    private readonly uint[] _ignoredLayers = new uint[32];
    /// <summary>
    /// Only the first _colliders.Count entries are current; the array grows but does not shrink.
    /// </summary>
    private Bounds[] _sweptBounds = new Bounds[256];
    private int _step;
    /// <summary>
    /// Raised whenever a body registers or leaves, which makes colliders look for their body again
    /// at their next refresh.
    /// </summary>
    private int _bodyLinkVersion;


    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Physics steps run so far.</summary>
    public int StepCount => _step;

    public int ColliderCount => _colliders.Count;

    /// <summary>Trigger pairs overlapping as of the last step.</summary>
    public int TriggerContactCount => _contacts.Count;

    internal IReadOnlyList<Collider> Colliders => _colliders;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c._physics is not null) return;
        c._physics = this;
        c._physicsIndex = _colliders.Count;
        // The world's version starts at 0 and counts up, so -1 differs from it and the refresh
        // below has to look for a body.
        c._bodyLinkVersion = -1;
        _colliders.Add(c);
        _broadphase.Invalidate();
        RefreshCollider(c);
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c._physics, this)) return;
        // The collider moved into the freed slot gets its new index here, which keeps
        // _physicsIndex equal to the list position.
        SlotList.SwapRemove(_colliders, c._physicsIndex, static (moved, i) => moved._physicsIndex = i);
        c._physics = null;
        c._physicsIndex = -1;
        c._body = null;
        // Needed even when a later registration restores the old count, because the broadphase by
        // itself only notices a changed count.
        _broadphase.Invalidate();
    }

    internal void Register(Rigidbody b)
    {
        if (b._physics is not null) return;
        b._physics = this;
        b._physicsIndex = _bodies.Count;
        _bodies.Add(b);
        _bodyLinkVersion++;
    }

    internal void Unregister(Rigidbody b)
    {
        if (!ReferenceEquals(b._physics, this)) return;
        SlotList.SwapRemove(_bodies, b._physicsIndex, static (moved, i) => moved._physicsIndex = i);
        b._physics = null;
        b._physicsIndex = -1;
        // Forces and move targets still waiting are dropped, so they do not act if the body is
        // registered again later.
        b.ClearPending();
        _bodyLinkVersion++;
    }

    // ---- layers ----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            // For layers 2 and 5, row 2 gains bit 5 (value 32) and row 5 gains bit 2 (value 4).
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_ignoredLayers[layerA] & (1u << layerB)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        // The cast turns negative layers into huge numbers, so one comparison checks both ends of
        // the range.
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers go from 0 to 31.");
    }

    /// <summary>
    /// A layer outside 0 to 31 has no row in the table, so it collides with everything instead of
    /// throwing.
    /// </summary>
    internal bool LayersCollide(int a, int b) => (uint)a > 31 || (uint)b > 31 || (_ignoredLayers[a] & (1u << b)) == 0;

    /// <summary>
    /// A layer outside 0 to 31 has no bit in the mask and matches only AllLayers. Layer 3 matches a
    /// mask of 8, since 1 &lt;&lt; 3 is 8.
    /// </summary>
    internal static bool InMask(int layer, int mask) => (uint)layer > 31 ? mask == AllLayers : (mask & (1 << layer)) != 0;

    // ---- the step ----

    void IWorldSystem.FixedStep(float dt)
    {
        // Counted up first, so contacts touched in this step carry a stamp that differs from the
        // last step's and Finish can tell them apart.
        _step++;
        // Must come before RefreshAll, which reads the bodies' displacements to widen their
        // colliders' bounds.
        _solver.Prepare(_bodies, Gravity, dt);
        RefreshAll();
        _broadphase.FindPairs(_sweptBounds.AsSpan(0, _colliders.Count), _pairs);
        SortPairs();
        _solver.Solve(_bodies, _colliders, dt);
        // Bounds of body colliders are taken again from their shapes after the solve, because
        // DetectTriggers rejects pairs by them.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var cs = _bodies[i]._colliders;
            for (int k = 0; k < cs.Count; k++) cs[k]._bounds = cs[k]._shape.Bounds;
        }
        DetectTriggers();
        _contacts.Finish(_step);
        // Runs last because receivers may add or remove colliders, which would upset the indices
        // the earlier stages rely on.
        _contacts.Dispatch(World.Current);
    }

    private void RefreshAll()
    {
        // These lists are rebuilt from the links in each step, so a collider that changed body or
        // left does not linger in an old one.
        for (int i = 0; i < _bodies.Count; i++) _bodies[i]._colliders.Clear();
        // At least doubles when too small: 300 colliders with 256 slots give 512. Nothing is
        // copied, as the loop below writes every slot in use.
        if (_sweptBounds.Length < _colliders.Count) _sweptBounds = new Bounds[Math.Max(_colliders.Count, _sweptBounds.Length * 2)];
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            RefreshCollider(c, force: false);
            var swept = c._bounds;
            if (c._body is { } body)
            {
                body._colliders.Add(c);
                // Stretching along the planned move lets the broadphase also find colliders that
                // the body would only reach during this step.
                swept = swept.Swept(body._displacement).Expanded(BodySolver.Skin);
            }
            _sweptBounds[i] = swept;
        }
    }

    private void RefreshCollider(Collider c, bool force = true)
    {
        var t = c.Transform;
        if (c._bodyLinkVersion != _bodyLinkVersion || !ReferenceEquals(c._linkedParent, t.Parent))
        {
            // Bodies come and go, and objects change parents (a carried tool): find the moving body again.
            c._body = c.GetComponentInParent<Rigidbody>();
            // A body that is not registered does not move anything, so its colliders count as
            // static.
            if (c._body is { _physics: null }) c._body = null;
            c._bodyLinkVersion = _bodyLinkVersion;
            c._linkedParent = t.Parent;
        }
        // Only colliders whose transform moved or whose shape data changed are worked out again.
        bool changed = c.TakeDataChange();
        if (!force && !changed && c._shapeVersion == t.Version) return;
        c._shape = c.ComputeShape();
        c._bounds = c._shape.Bounds;
        c._shapeVersion = t.Version;
    }

    private void SortPairs()
    {
        _triggerPairs.Clear();
        _solver.BeginContacts(_bodies.Count);
        for (int p = 0; p < _pairs.Count; p++)
        {
            var pair = _pairs[p];
            var a = _colliders[pair.A];
            var b = _colliders[pair.B];
            var ba = a._body;
            var bb = b._body;
            // Skips two colliders of the same body, or two without a body on the same object. If
            // just one has a body, the pair stays.
            if (ba is not null ? ReferenceEquals(ba, bb) : bb is null && ReferenceEquals(a.GameObject, b.GameObject)) continue;
            if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) continue;
            // Sorted out before the static check below, so a trigger and another collider still
            // report when neither has a body.
            if (a.isTrigger || b.isTrigger)
            {
                _triggerPairs.Add(pair);
                continue;
            }
            // With no body on either side there is nothing to push.
            if (ba is null && bb is null) continue;
            // Bodies nested in one another (the limbs of a ragdoll under its main body) do not push each other.
            if (ba is not null && bb is not null && (ba.Transform.IsChildOf(bb.Transform) || bb.Transform.IsChildOf(ba.Transform))) continue;
            // The pair is handed over in both orders, so each collider once takes the first place.
            _solver.AddContact(a, b);
            _solver.AddContact(b, a);
        }
        _solver.EndContacts();
    }

    private void DetectTriggers()
    {
        for (int p = 0; p < _triggerPairs.Count; p++)
        {
            var pair = _triggerPairs[p];
            var a = _colliders[pair.A];
            var b = _colliders[pair.B];
            // The pair was found with swept bounds, so this cheap test on the real ones drops near
            // misses before the exact one.
            if (!a._bounds.Intersects(b._bounds)) continue;
            if (ShapeQueries.Overlaps(a._shape, b._shape)) _contacts.Touch(a, b, _step);
        }
    }

    // ---- queries ----

    /// <summary>
    /// Brings the world shapes of colliders that moved since the last step up to date, so queries made between
    /// steps see objects where they are now.
    /// </summary>
    internal void SyncShapes()
    {
        // Unmoved colliders cost only a version check. The broadphase and the bodies' collider
        // lists are left for the next step.
        for (int i = 0; i < _colliders.Count; i++) RefreshCollider(_colliders[i], force: false);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparison rejects NaN as well as negative distances; a direction of almost
        // no length cannot be normalised.
        if (len < 1e-9f || !(maxDistance >= 0)) return false;
        var dir = direction / len;
        SyncShapes();
        // Shrinks with each hit, so the nearest one remains: after a hit at 5, a collider first
        // met at 6 is rejected.
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.isTrigger && triggers == QueryTriggers.Ignore) continue;
            if (!InMask(c.GameObject.Layer, layerMask)) continue;
            if (!RayMayHit(c._bounds, origin, dir, best)) continue;
            if (!ShapeQueries.Raycast(c._shape, origin, dir, best, out float d, out var n)) continue;
            best = d;
            found = true;
            hit = new RaycastHit(c, origin + dir * d, n, d);
        }
        return found;
    }

    /// <summary>
    /// Cuts the ray to the stretch inside the bounds, axis by axis. With bounds from 2 to 4 on X, a
    /// ray from 0 along +X and a limit of 1, tMin becomes 2 and tMax stays 1, so it misses.
    /// Starting tMin at 0 keeps rays that begin inside.
    /// </summary>
    private static bool RayMayHit(in Bounds b, Vector3 o, Vector3 d, float maxDistance)
    {
        float tMin = 0, tMax = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], lo = b.Min[i], hi = b.Max[i];
            // Parallel to this pair of faces, the ray is either between them all along or not at
            // all; dividing would blow up.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        return true;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the sphere; returns their count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.Collide)
    {
        results.Clear();
        // A capsule whose two ends coincide is a sphere.
        var probe = WorldShape.Capsule(center, center, radius);
        CollectOverlaps(probe, results, layerMask, triggers);
        return results.Count;
    }

    /// <summary>Colliders overlapping the capsule between the centres of its end spheres <paramref name="a"/> and <paramref name="b"/>.</summary>
    public int OverlapCapsule(Vector3 a, Vector3 b, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.Collide)
    {
        results.Clear();
        CollectOverlaps(WorldShape.Capsule(a, b, radius), results, layerMask, triggers);
        return results.Count;
    }

    /// <summary>
    /// Appends to the list without clearing it, which the callers do first. Triggers are included
    /// by default here, while Raycast leaves them out.
    /// </summary>
    private void CollectOverlaps(in WorldShape probe, List<Collider> results, int layerMask, QueryTriggers triggers)
    {
        SyncShapes();
        var bounds = probe.Bounds;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.isTrigger && triggers == QueryTriggers.Ignore) continue;
            if (!InMask(c.GameObject.Layer, layerMask)) continue;
            if (!bounds.Intersects(c._bounds)) continue;
            if (ShapeQueries.Overlaps(probe, c._shape)) results.Add(c);
        }
    }

    void IWorldSystem.Shutdown()
    {
        // Clearing the links lets these objects register again, since Register turns away anything
        // that still has a world. Contacts are dropped without exit events.
        foreach (var c in _colliders)
        {
            c._physics = null;
            c._physicsIndex = -1;
        }
        foreach (var b in _bodies)
        {
            b._physics = null;
            b._physicsIndex = -1;
        }
        _colliders.Clear();
        _bodies.Clear();
        _contacts.Clear();
    }
}

public enum QueryTriggers { Ignore, Collide }

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
