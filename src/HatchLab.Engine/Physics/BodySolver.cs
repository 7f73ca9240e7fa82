/*
 * Turns forces, impulses and move targets into one displacement per body, then applies it while
 * resolving overlaps. Prepare writes rotation at once but only stores the displacement; Solve is
 * what changes position. Contacts are collected between BeginContacts and EndContacts by
 * AddContact, in arrays kept from step to step, and both this and Prepare must be done before
 * Solve. Solve finds a body's contacts by its place in the list, so _physicsIndex has to equal
 * that place.
 */
using System.Numerics;

namespace HatchLab.Engine;

/// <summary>
/// Integrates the rigid bodies of a step and moves them through the world in short sub-steps, pushing each out of
/// the solid colliders it meets. Pushing out along the shortest way keeps the part of the move along a wall, which
/// is what makes a body slide instead of stopping or passing through.
/// </summary>
internal sealed class BodySolver
{
    /// <summary>Margin added to the swept bounds of moving bodies so resting contacts are always found.</summary>
    public const float Skin = 0.02f;

    /// <summary>
    /// Bounds the cost of a very fast body: once the cap is reached, sub-steps grow longer than the
    /// body's thickness.
    /// </summary>
    private const int MaxSubSteps = 32;
    /// <summary>
    /// One push can press the body into another collider, so its contacts are gone over again, up
    /// to this many times per sub-step.
    /// </summary>
    private const int PushIterations = 4;
    private const int ContactsPerBody = 8;

    /// <summary>
    /// One-way: only the body at index Body is moved, by Share of the overlap depth.
    /// </summary>
    private readonly record struct Entry(int Body, Collider Self, Collider Other, float Share);

    private readonly List<Entry> _raw = new(128);
    private Entry[] _sorted = new Entry[128];
    /// <summary>
    /// Same length as _count. After EndContacts, body i owns _count[i] entries of _sorted,
    /// beginning at _start[i].
    /// </summary>
    private int[] _start = new int[64];
    private int[] _count = new int[64];

    public void Prepare(List<Rigidbody> bodies, Vector3 gravity, float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var t = b.Transform;
            // A rotation target replaces torque for this step and leaves AngularVelocity as it
            // was.
            if (b._hasRotationTarget)
            {
                t.Rotation = b._rotationTarget;
            }
            else if (!b.isKinematic)
            {
                var w = b.AngularVelocity + (b._torque * dt + b._angularImpulse) / b.SafeMass;
                // Dividing by 1 + drag × dt keeps the factor above zero however large the drag:
                // drag 2 at dt 0.02 gives 1 / 1.04, about 0.96.
                w *= 1f / (1f + MathF.Max(b.angularDrag, 0) * dt);
                w = FreezeRotation(w, b.constraints);
                b.AngularVelocity = w;
                float speed = w.Length();
                // The speed check avoids dividing by almost zero. The new turn is multiplied on
                // the left, so its axis is a world axis, and normalising stops rounding errors
                // from building up.
                if (speed > 1e-6f) t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * t.Rotation);
            }

            Vector3 d;
            if (b.isKinematic)
            {
                d = b._hasMoveTarget ? b._moveTarget - t.Position : Vector3.Zero;
            }
            else
            {
                var v = b.Velocity;
                if (b.useGravity) v += gravity * dt;
                v += (b._force * dt + b._impulse) / b.SafeMass;
                v *= 1f / (1f + MathF.Max(b.drag, 0) * dt);
                v = FreezePosition(v, b.constraints);
                b.Velocity = v;
                d = v * dt;
                // A body steered by MovePosition still falls: the steering adds to what its velocity does.
                if (b._hasMoveTarget) d += b._moveTarget - t.Position;
            }
            b._displacement = d;
            // Comes last because the forces, impulses and targets are read above.
            b.ClearPending();
        }
    }

    public void BeginContacts(int bodyCount)
    {
        _raw.Clear();
        if (_start.Length < bodyCount)
        {
            // The old contents can be dropped: EndContacts rewrites the starts, and the counts
            // must begin at zero anyway.
            _start = new int[Math.Max(bodyCount, _start.Length * 2)];
            _count = new int[_start.Length];
        }
        // Room for every body pressing on several colliders at once: a crowd bunching up now and then after minutes
        // of play must not grow the contact lists mid-frame.
        int room = bodyCount * ContactsPerBody;
        if (_raw.Capacity < room) _raw.Capacity = room;
        if (_sorted.Length < room) _sorted = new Entry[room];
        Array.Clear(_count, 0, bodyCount);
    }

    /// <summary>Lets the body of <paramref name="self"/> be pushed by <paramref name="other"/>, when the rules allow it.</summary>
    public void AddContact(Collider self, Collider other)
    {
        var body = self._body;
        if (body is null) return;
        var otherBody = other._body;
        // A dynamic body takes the whole overlap against something fixed or kinematic. Two bodies
        // of the same kind get half each, which needs a second call with the colliders swapped. A
        // kinematic body gets no entry against a dynamic one, so it does not yield to it.
        float share;
        if (otherBody is null) share = 1f;
        else if (otherBody.isKinematic) share = body.isKinematic ? 0.5f : 1f;
        else if (body.isKinematic) return;
        else share = 0.5f;
        _raw.Add(new Entry(body._physicsIndex, self, other, share));
        _count[body._physicsIndex]++;
    }

    /// <summary>
    /// Counting sort by body: counts 2, 0, 3 give starts 0, 2, 2. Each count is then zeroed and
    /// reused as a write cursor, which brings it back to its old value, and a body's contacts stay
    /// in the order they were added.
    /// </summary>
    public void EndContacts()
    {
        if (_sorted.Length < _raw.Count) _sorted = new Entry[Math.Max(_raw.Count, _sorted.Length * 2)];
        int n = _start.Length;
        int sum = 0;
        for (int i = 0; i < n; i++)
        {
            _start[i] = sum;
            sum += _count[i];
            _count[i] = 0;
        }
        for (int i = 0; i < _raw.Count; i++)
        {
            var e = _raw[i];
            _sorted[_start[e.Body] + _count[e.Body]++] = e;
        }
    }

    /// <summary>
    /// Bodies are solved one after another on live shapes, so a later body meets earlier ones where
    /// they ended up; list order affects the result.
    /// </summary>
    public void Solve(List<Rigidbody> bodies, List<Collider> colliders, float dt)
    {
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            var b = bodies[bi];
            var d = b._displacement;
            int first = _start[bi], count = _count[bi];
            float thickness = float.MaxValue;
            var own = b._colliders;
            for (int k = 0; k < own.Count; k++)
                if (!own[k].isTrigger) thickness = MathF.Min(thickness, own[k]._shape.Thickness);

            // A thickness still at float.MaxValue means the body has no solid collider, so it
            // moves without being pushed.
            if (count == 0 || thickness == float.MaxValue)
            {
                if (d != Vector3.Zero)
                {
                    Translate(own, d);
                    b.Transform.Position += d;
                }
                continue;
            }

            float maxStep = MathF.Max(thickness, 0.01f);
            float len = d.Length();
            // With thickness 0.3, a move of length 1 takes ceil(3.33) = 4 steps of 0.25. A resting
            // body still gets one step, so existing overlaps are resolved.
            int steps = len > maxStep ? Math.Min((int)MathF.Ceiling(len / maxStep), MaxSubSteps) : 1;
            var step = d / steps;
            var total = Vector3.Zero;
            var v = b.Velocity;
            bool dynamic = !b.isKinematic;
            for (int s = 0; s < steps; s++)
            {
                Translate(own, step);
                total += step;
                for (int iter = 0; iter < PushIterations; iter++)
                {
                    bool pushed = false;
                    for (int k = first; k < first + count; k++)
                    {
                        ref readonly var e = ref _sorted[k];
                        if (!ShapeQueries.Penetration(e.Self._shape, e.Other._shape, out var n, out float depth)) continue;
                        if (depth <= 1e-6f) continue;
                        // A half share closes an overlap gradually: against a flat face, depth 0.1
                        // shrinks to 0.05, 0.025, 0.0125 and 0.00625 over four passes.
                        var push = n * (depth * e.Share);
                        if (dynamic) push = FreezePosition(push, b.constraints);
                        Translate(own, push);
                        total += push;
                        pushed = true;
                        if (dynamic)
                        {
                            float into = Vector3.Dot(v, n);
                            // Drops only the speed into the surface: v (3, -2, 0) on a floor with
                            // n (0, 1, 0) becomes (3, 0, 0), so the body slides on.
                            if (into < 0) v -= n * into;
                        }
                    }
                    if (!pushed) break;
                }
            }
            if (dynamic) b.Velocity = FreezePosition(v, b.constraints);
            // The shapes have already moved by this sum; adding it here keeps the transform in
            // step with them.
            if (total != Vector3.Zero) b.Transform.Position += total;
        }
    }

    private static void Translate(List<Collider> own, Vector3 d)
    {
        for (int k = 0; k < own.Count; k++) own[k]._shape.Translate(d);
    }

    private static Vector3 FreezePosition(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    private static Vector3 FreezeRotation(Vector3 w, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        return w;
    }
}
