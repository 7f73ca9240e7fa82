/*
 * Works out overlaps, separating pushes and ray hits for capsules and boxes, without keeping any
 * state. Penetration picks a test by the two shape kinds: closest points for two capsules, a
 * search along the core segment for a capsule and a box, and separating axes for two boxes.
 * Raycast likewise chooses between a box test and a capsule test. A sphere is a capsule whose ends
 * coincide, so the capsule code handles segments of no length throughout.
 */
using System.Numerics;

namespace HatchLab.Engine;

/// <summary>Exact tests between world shapes: overlap with the push that separates them, and ray hits.</summary>
internal static class ShapeQueries
{
    /// <summary>
    /// Against a squared length, as in most uses here, this stands for a length of 0.0001.
    /// </summary>
    private const float Epsilon = 1e-8f;

    /// <summary>
    /// True when <paramref name="a"/> and <paramref name="b"/> overlap; <paramref name="normal"/> (unit) and
    /// <paramref name="depth"/> then give the shortest push that moves <paramref name="a"/> out of <paramref name="b"/>.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (a.Kind == ShapeKind.Capsule)
        {
            return b.Kind == ShapeKind.Capsule
                ? CapsuleCapsule(a, b, out normal, out depth)
                : CapsuleBox(a, b, out normal, out depth);
        }
        if (b.Kind == ShapeKind.Capsule)
        {
            // The shapes are swapped, so the result pushes the capsule; negating it gives the push
            // for the box, which is the caller's first shape.
            bool hit = CapsuleBox(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth);
    }

    /// <summary>
    /// Shapes that merely touch do not count, as all three tests need a depth above zero.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b) => Penetration(a, b, out _, out _);

    private static bool CapsuleCapsule(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // Two capsules overlap when their core segments come closer than the sum of the radii.
        // With radii of 0.5 each and closest points 0.8 apart, the depth is 0.2.
        ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var ca, out var cb);
        var d = ca - cb;
        float r = a.Radius + b.Radius;
        float len2 = d.LengthSquared();
        if (len2 >= r * r)
        {
            normal = default;
            depth = 0;
            return false;
        }
        float len = MathF.Sqrt(len2);
        // Centres on top of each other: push up, which is the useful answer for bodies standing on something.
        normal = len > 1e-6f ? d / len : Vector3.UnitY;
        depth = r - len;
        return true;
    }

    /// <summary>
    /// Finds the point of the core segment with the lowest signed distance to the box, then treats
    /// the capsule as a sphere there. With radius 0.5, a distance of 0.3 gives depth 0.2, and a
    /// core 0.1 inside the box gives 0.6.
    /// </summary>
    private static bool CapsuleBox(in WorldShape c, in WorldShape box, out Vector3 normal, out float depth)
    {
        var a = box.ToBoxLocal(c.A);
        var b = box.ToBoxLocal(c.B);
        var h = box.HalfExtents;
        // Stays 0 for a sphere, where every point of the segment is the same.
        float t = 0;
        if ((b - a).LengthSquared() > Epsilon)
        {
            // The signed distance to a box is convex, so along the segment it has one minimum.
            float lo = 0, hi = 1;
            // Golden-section search: with this ratio one of the two inner points can be reused in
            // each round, so a round costs one new distance. After 24 rounds the interval is about
            // 0.00001 of the segment.
            const float g = 0.618034f;
            float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
            float f1 = BoxDistance(Vector3.Lerp(a, b, x1), h, out _), f2 = BoxDistance(Vector3.Lerp(a, b, x2), h, out _);
            for (int i = 0; i < 24; i++)
            {
                // The minimum lies on the side of the smaller value, so the far end is cut off.
                // The old inner point must be passed on before its replacement is computed.
                if (f1 <= f2)
                {
                    hi = x2; x2 = x1; f2 = f1;
                    x1 = hi - g * (hi - lo);
                    f1 = BoxDistance(Vector3.Lerp(a, b, x1), h, out _);
                }
                else
                {
                    lo = x1; x1 = x2; f1 = f2;
                    x2 = lo + g * (hi - lo);
                    f2 = BoxDistance(Vector3.Lerp(a, b, x2), h, out _);
                }
            }
            t = (lo + hi) * 0.5f;
        }
        float dist = BoxDistance(Vector3.Lerp(a, b, t), h, out var gradient);
        if (dist >= c.Radius)
        {
            normal = default;
            depth = 0;
            return false;
        }
        normal = box.FromBoxLocalDirection(gradient);
        depth = c.Radius - dist;
        return true;
    }

    /// <summary>Signed distance from a box-local point to the box (negative inside) and its outward direction.</summary>
    private static float BoxDistance(Vector3 p, Vector3 h, out Vector3 gradient)
    {
        // Per axis, how far the point lies beyond the face; negative means between the two faces.
        var q = Vector3.Abs(p) - h;
        if (q.X > 0 || q.Y > 0 || q.Z > 0)
        {
            // Outside, only the axes beyond a face add to the distance. For half extents of 1 and
            // p = (4, 5, 0), m is (3, 4, 0), the distance 5 and the direction (0.6, 0.8, 0).
            var m = Vector3.Max(q, Vector3.Zero);
            float len = m.Length();
            gradient = new Vector3(m.X * Sign(p.X), m.Y * Sign(p.Y), m.Z * Sign(p.Z)) / len;
            return len;
        }
        // Inside or on the surface, the largest q belongs to the nearest face. For half extents of
        // 1 and p = (0.9, 0.2, 0), X wins with -0.1. Ties go to X, then Y.
        if (q.X >= q.Y && q.X >= q.Z)
        {
            gradient = new Vector3(Sign(p.X), 0, 0);
            return q.X;
        }
        if (q.Y >= q.Z)
        {
            gradient = new Vector3(0, Sign(p.Y), 0);
            return q.Y;
        }
        gradient = new Vector3(0, 0, Sign(p.Z));
        return q.Z;
    }

    /// <summary>
    /// Zero counts as positive, so a point at the very centre of a box still gets a unit direction.
    /// </summary>
    private static float Sign(float v) => v < 0 ? -1f : 1f;

    /// <summary>
    /// Two boxes are apart exactly when some face normal or cross product of their edges separates
    /// them, so the first such axis ends the test. Otherwise the axis with the least overlap gives
    /// the push. After a false result, normal and depth may hold values from earlier axes and must
    /// not be used.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // Points from b to a, which is what lets TestAxis turn the normal so that it pushes a
        // away.
        var t = a.A - b.A;
        normal = default;
        depth = float.MaxValue;
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        for (int i = 0; i < 3; i++)
        {
            if (!TestAxis(axesA[i], a, b, t, 1f, ref normal, ref depth)) return false;
            if (!TestAxis(axesB[i], a, b, t, 1f, ref normal, ref depth)) return false;
        }
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var axis = Vector3.Cross(axesA[i], axesB[j]);
            float len2 = axis.LengthSquared();
            // Nearly parallel edges give a cross product too short to normalise, and the face axes
            // already cover that direction.
            if (len2 < 1e-6f) continue;
            // Edge axes must be clearly better than a face axis to win, which keeps resting contacts steady.
            if (!TestAxis(axis / MathF.Sqrt(len2), a, b, t, 1.05f, ref normal, ref depth)) return false;
        }
        return true;
    }

    /// <summary>
    /// The axis must be of unit length, or overlaps on different axes could not be compared. With
    /// reaches of 1 and 1 and dist -1.5, the overlap is 0.5 and the normal is -axis.
    /// </summary>
    private static bool TestAxis(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 t, float bias, ref Vector3 normal, ref float depth)
    {
        float ra = Project(a, axis), rb = Project(b, axis);
        float dist = Vector3.Dot(t, axis);
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap <= 0) return false;
        // The bias affects only the choice, and the true overlap is stored. Against a face depth
        // of 1, an edge overlap of 0.98 loses (1.029) and one of 0.95 wins (0.9975).
        if (overlap * bias < depth)
        {
            depth = overlap;
            normal = dist < 0 ? -axis : axis;
        }
        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis; a unit cube seen along a face diagonal
    /// gives about 0.707.
    /// </summary>
    private static float Project(in WorldShape box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    /// <summary>
    /// Solves for the fractions s and t, from 0 to 1, of the closest points on the first and second
    /// segment. Segments of no length are handled first, because a and e are divisors.
    /// </summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0;
        }
        else if (a <= Epsilon)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // For parallel segments the denominator vanishes and many pairs are equally close,
                // so s starts at 0 and t follows from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // Once t is clamped, s has to be found again for that end. For (0,0,0)-(4,0,0) and
                // (2,1,0)-(2,3,0), t comes out as -0.5, becomes 0, and s is 0.5, giving (2,0,0)
                // and (2,1,0).
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0, 1);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0, 1);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Avoids dividing by zero when both ends coincide.
        if (len2 <= Epsilon) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1);
    }

    /// <summary>
    /// First hit of the ray (unit <paramref name="direction"/>) within <paramref name="maxDistance"/>. A ray that starts
    /// inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        return s.Kind == ShapeKind.Box
            ? RayBox(s, origin, direction, maxDistance, out distance, out normal)
            : RayCapsule(s, origin, direction, maxDistance, out distance, out normal);
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var o = box.ToBoxLocal(origin);
        // The direction is only turned into the box's axes, not scaled, so t stays a world
        // distance.
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        var h = box.HalfExtents;
        // Starting below zero lets a ray that begins inside show a negative entry, which is
        // rejected further down.
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) { distance = 0; normal = default; return false; }
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            // Moving up an axis, the ray enters through the negative face; moving down, the times
            // swap and it enters through the positive one.
            float sign = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1; }
            // The latest entry is where the ray really gets in. From x = -3 along +X to half
            // extents of 1, it enters at 2 with normal -X.
            if (t1 > tMin) { tMin = t1; enterAxis = i; enterSign = sign; }
            if (t2 < tMax) tMax = t2;
        }
        if (enterAxis < 0 || tMin > tMax || tMin < 0 || tMin > maxDistance)
        {
            distance = 0;
            normal = default;
            return false;
        }
        var local = Vector3.Zero;
        local[enterAxis] = enterSign;
        distance = tMin;
        normal = box.FromBoxLocalDirection(local);
        return true;
    }

    private static bool RayCapsule(in WorldShape c, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        // A sphere has a direct solution, the smaller root of a quadratic. With radius 1 and the
        // centre 5 ahead, b is -5, cc 24, disc 1 and the hit is at 4.
        if ((c.B - c.A).LengthSquared() <= Epsilon)
        {
            var m = origin - c.A;
            float b = Vector3.Dot(m, direction);
            float cc = Vector3.Dot(m, m) - c.Radius * c.Radius;
            if (cc < 0) return false;
            // The start is not inside, so a ray heading away from the centre cannot hit.
            if (b > 0) return false;
            float disc = b * b - cc;
            if (disc < 0) return false;
            float t = -b - MathF.Sqrt(disc);
            if (t > maxDistance) return false;
            distance = t;
            normal = Vector3.Normalize(origin + direction * t - c.A);
            return true;
        }
        // Sphere tracing: exact for a convex distance field, and a capsule has a simple one.
        float travelled = 0;
        // Each step goes as far as the nearest surface, so it cannot jump through the capsule. A
        // ray that has not come close enough after 64 steps counts as a miss.
        for (int i = 0; i < 64 && travelled <= maxDistance; i++)
        {
            var p = origin + direction * travelled;
            var closest = ClosestOnSegment(p, c.A, c.B);
            float dist = Vector3.Distance(p, closest) - c.Radius;
            if (i == 0 && dist < 0) return false;
            // Steps shrink towards the surface, so coming within 0.0001 of it is taken as the hit.
            if (dist < 1e-4f)
            {
                distance = travelled;
                var n = p - closest;
                // A point on the core segment has no outward direction, so the normal faces back
                // along the ray.
                normal = n.LengthSquared() > Epsilon ? Vector3.Normalize(n) : -direction;
                return true;
            }
            travelled += dist;
        }
        return false;
    }
}
