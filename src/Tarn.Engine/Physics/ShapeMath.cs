/*
 * Computes ray entry, nearest points, signed distance and overlap for world-space shapes of two
 * kinds: oriented boxes, and round shapes given by a segment P0-P1 and a radius, where a segment
 * of almost no length makes a sphere. Box code moves the point or ray into the box's own axes and
 * turns normals back to world space; round code reduces to the nearest point on the segment and
 * then applies the radius. Raycast and Overlap choose the routine by shape kind, while RayAabb is
 * a plain bounds test that takes the result of SafeInverse. The methods share constants but no
 * changing state.
 */
using System.Numerics;

namespace Tarn.Engine;

/// <summary>Exact geometry of boxes and round shapes (spheres, capsules): ray entry, distance, overlap.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with lengths, squared lengths and direction components alike. As a squared length
    /// it makes a segment shorter than about 0.0003 count as a point.
    /// </summary>
    private const float Epsilon = 1e-7f;
    /// <summary>
    /// Each pass keeps about 0.618 of the interval, so 32 passes narrow it to roughly 2e-7 of the
    /// segment.
    /// </summary>
    private const int GoldenIterations = 32;
    /// <summary>
    /// About 0.618. Its square equals 1 minus itself, which lets each search pass reuse one of its
    /// two earlier probes.
    /// </summary>
    private static readonly float InvPhi = (MathF.Sqrt(5f) - 1f) * 0.5f;

    /// <summary>1 / d per component, with zero components replaced by a tiny value of the same sign (no NaN in slab tests).</summary>
    public static Vector3 SafeInverse(Vector3 d) => new(
        1f / (MathF.Abs(d.X) < 1e-30f ? (d.X < 0f ? -1e-30f : 1e-30f) : d.X),
        1f / (MathF.Abs(d.Y) < 1e-30f ? (d.Y < 0f ? -1e-30f : 1e-30f) : d.Y),
        1f / (MathF.Abs(d.Z) < 1e-30f ? (d.Z < 0f ? -1e-30f : 1e-30f) : d.Z));

    /// <summary>Slab test; <paramref name="tNear"/> is negative when the origin is inside the box.</summary>
    public static bool RayAabb(Vector3 origin, Vector3 inverseDirection, Vector3 min, Vector3 max, float maxDistance, out float tNear)
    {
        // Distances to the two planes of each axis. A negative direction swaps them, so Min and
        // Max sort them into entry and exit.
        var t1 = (min - origin) * inverseDirection;
        var t2 = (max - origin) * inverseDirection;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        tNear = MathF.Max(MathF.Max(lo.X, lo.Y), lo.Z);
        var tFar = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        // The ray is inside the box between the last entry and the first exit. A box behind has a
        // negative tFar; an origin inside gives a negative tNear and still passes.
        return tNear <= tFar && tFar >= 0f && tNear <= maxDistance;
    }

    /// <summary>
    /// Where a ray (unit direction) enters the shape within <paramref name="maxDistance"/>. A ray that starts
    /// inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
        => shape.Kind == ShapeKind.Box
            ? RayBox(shape, origin, direction, maxDistance, out distance, out normal)
            : RayRound(shape, origin, direction, maxDistance, out distance, out normal);

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = box.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        var h = box.HalfExtents;
        // A start on the surface counts as inside here, because the comparison includes equality.
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;

        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = h[i];
            // A ray parallel to these two faces never crosses them: outside the slab it misses,
            // inside it the axis sets no limit. This also avoids dividing by almost zero.
            if (MathF.Abs(di) < Epsilon)
            {
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The latest entry over the axes is the real one, and its axis names the face hit.
            // With half extents 1, origin (-3, 0.5, 0) and direction +X, X gives 2 and 4, so the
            // ray enters at 2.
            if (t1 > tNear) { tNear = t1; axis = i; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        if (axis < 0 || tFar < 0f || tNear < 0f || tNear > maxDistance) return false;
        // The face hit looks against the ray: moving along +X enters through the -X face.
        var sign = d[axis] > 0f ? -1f : 1f;
        normal = (axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ) * sign;
        distance = tNear;
        return true;
    }

    private static bool RayRound(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // Holds the nearest entry found so far; infinity lets the first candidate win.
        distance = float.PositiveInfinity;
        normal = default;
        var r = shape.Radius;
        var onAxis = ClosestOnSegment(origin, shape.P0, shape.P1);
        // The test is strict, so a start exactly on the surface goes on to the tests below, unlike
        // in RayBox.
        if (Vector3.DistanceSquared(origin, onAxis) < r * r) return false;

        // The end spheres are tested whole. Their halves inside the capsule do no harm: the ray
        // meets the outer surface first, and the smallest distance wins.
        TrySphere(shape.P0, r, origin, direction, ref distance, ref normal);
        var ba = shape.P1 - shape.P0;
        var baba = Vector3.Dot(ba, ba);
        if (baba > Epsilon)
        {
            TrySphere(shape.P1, r, origin, direction, ref distance, ref normal);
            // Lateral surface of the infinite cylinder, kept where it lies between the two caps.
            var oa = origin - shape.P0;
            var bard = Vector3.Dot(ba, direction);
            var baoa = Vector3.Dot(ba, oa);
            // Shrinks to 0 as the ray turns parallel to the axis, where the side cannot be entered
            // and the end spheres are enough. Relies on a unit direction.
            var a = baba - bard * bard;
            if (a > Epsilon * baba)
            {
                var b = baba * Vector3.Dot(direction, oa) - baoa * bard;
                var c = baba * Vector3.Dot(oa, oa) - baoa * baoa - r * r * baba;
                // Quarter discriminant of a*t*t + 2*b*t + c = 0, the squared distance from the
                // axis set equal to r * r, all scaled by baba to avoid a division.
                var h = b * b - a * c;
                if (h >= 0f)
                {
                    var t = (-b - MathF.Sqrt(h)) / a;
                    // Position along the axis scaled by its length, so 0 is P0 and baba is P1. For
                    // P0 = (0, 0, 0), P1 = (0, 2, 0), r = 0.5 and a ray from (-3, 1, 0) along +X:
                    // a = 4, b = -12, c = 35, h = 4, t = 2.5, y = 2, halfway up.
                    var y = baoa + t * bard;
                    if (t >= 0f && y > 0f && y < baba && t < distance)
                    {
                        distance = t;
                        var p = origin + direction * t;
                        normal = Vector3.Normalize(p - (shape.P0 + ba * (y / baba)));
                    }
                }
            }
        }
        return distance <= maxDistance;
    }

    /// <summary>
    /// Replaces best and normal only when this sphere is entered sooner; otherwise both stay as
    /// they were. The unit direction removes the leading factor of the quadratic. From the origin
    /// along +X, a sphere of radius 1 at (5, 0, 0) gives b = -5, c = 24, h = 1, t = 4.
    /// </summary>
    private static void TrySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, ref float best, ref Vector3 normal)
    {
        var oc = origin - center;
        var b = Vector3.Dot(oc, direction);
        var c = Vector3.Dot(oc, oc) - radius * radius;
        var h = b * b - c;
        if (h < 0f) return;
        var t = -b - MathF.Sqrt(h);
        // The smaller root is negative when the sphere lies behind the origin or around it.
        if (t < 0f || t >= best) return;
        best = t;
        normal = Vector3.Normalize(origin + direction * t - center);
    }

    /// <summary>Signed distance from the shape's surface (negative inside) and the outward unit normal there.</summary>
    public static float SignedDistance(in WorldShape shape, Vector3 point, out Vector3 normal)
    {
        if (shape.Kind == ShapeKind.Round)
        {
            var axisPoint = ClosestOnSegment(point, shape.P0, shape.P1);
            var d = point - axisPoint;
            var length = d.Length();
            // On the axis itself no direction stands out, so up is used instead of dividing by
            // zero.
            normal = length > Epsilon ? d / length : Vector3.UnitY;
            return length - shape.Radius;
        }

        var local = shape.ToLocal(point);
        // How far the point lies beyond the face on each axis; negative means within that pair of
        // faces.
        var q = Vector3.Abs(local) - shape.HalfExtents;
        if (q.X > 0f || q.Y > 0f || q.Z > 0f)
        {
            // Only axes that stick out add to the distance. With half extents 1 and local (4, -5,
            // 0), q is (3, 4, -1), the distance 5 and the local normal (0.6, -0.8, 0).
            var m = Vector3.Max(q, Vector3.Zero);
            var dist = m.Length();
            var n = new Vector3(Sign(local.X) * m.X, Sign(local.Y) * m.Y, Sign(local.Z) * m.Z) / dist;
            normal = shape.AxisX * n.X + shape.AxisY * n.Y + shape.AxisZ * n.Z;
            return dist;
        }
        // Inside: the nearest face decides.
        if (q.X >= q.Y && q.X >= q.Z) { normal = shape.AxisX * Sign(local.X); return q.X; }
        // The largest q is the least deep: q = (-0.5, -0.1, -1) picks Y and returns -0.1. Ties go
        // to X, then Y.
        if (q.Y >= q.Z) { normal = shape.AxisY * Sign(local.Y); return q.Y; }
        normal = shape.AxisZ * Sign(local.Z);
        return q.Z;
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape shape, Vector3 point)
    {
        if (shape.Kind == ShapeKind.Box)
            return shape.FromLocal(Vector3.Clamp(shape.ToLocal(point), -shape.HalfExtents, shape.HalfExtents));
        var axisPoint = ClosestOnSegment(point, shape.P0, shape.P1);
        var d = point - axisPoint;
        var length = d.Length();
        // The comparison also catches a point on the axis, where length is 0, before the division.
        return length <= shape.Radius ? point : axisPoint + d * (shape.Radius / length);
    }

    /// <summary>
    /// Projects the point onto the line and clamps to the ends. A segment of almost no length
    /// returns a, which lets spheres share the capsule code.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = Vector3.Dot(ab, ab);
        if (lengthSquared <= Epsilon) return a;
        var t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments.</summary>
    public static void ClosestSegmentPoints(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            // With the first segment a point, only t is left to choose: the projection of that
            // point onto the second segment.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                // Parallel segments have no single best pair, so s starts at 0 and t is fitted to
                // it.
                s = denominator > Epsilon ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the second point, so s must be solved again for that end.
                // Segments (0, 0, 0)-(2, 0, 0) and (1, 1, 0)-(1, 3, 0) give s = 0.5, t = -0.5; t
                // becomes 0 and s stays 0.5.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// The point of segment ab deepest in (or nearest to) a box, by golden-section search: the signed
    /// distance of a convex shape is convex along a line.
    /// </summary>
    public static Vector3 DeepestOnSegment(in WorldShape box, Vector3 a, Vector3 b, out float signedDistance)
    {
        if (Vector3.DistanceSquared(a, b) <= Epsilon)
        {
            signedDistance = SignedDistance(box, a, out _);
            return a;
        }
        float lo = 0f, hi = 1f;
        var x1 = hi - InvPhi * (hi - lo);
        var x2 = lo + InvPhi * (hi - lo);
        var f1 = SignedDistance(box, Vector3.Lerp(a, b, x1), out _);
        var f2 = SignedDistance(box, Vector3.Lerp(a, b, x2), out _);
        for (var i = 0; i < GoldenIterations; i++)
        {
            // The minimum lies on the side of the lower probe, so the far end is cut off. From
            // 0..1 the probes are 0.382 and 0.618; keeping the left part makes 0.382 the new x2,
            // and only x1 = 0.236 is evaluated.
            if (f1 <= f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - InvPhi * (hi - lo);
                f1 = SignedDistance(box, Vector3.Lerp(a, b, x1), out _);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + InvPhi * (hi - lo);
                f2 = SignedDistance(box, Vector3.Lerp(a, b, x2), out _);
            }
        }
        // The ends are candidates too: the search only brackets interior minima.
        var best = Vector3.Lerp(a, b, (lo + hi) * 0.5f);
        signedDistance = SignedDistance(box, best, out _);
        var fa = SignedDistance(box, a, out _);
        if (fa < signedDistance) { signedDistance = fa; best = a; }
        var fb = SignedDistance(box, b, out _);
        if (fb < signedDistance) { signedDistance = fb; best = b; }
        return best;
    }

    /// <summary>
    /// Touching shapes count as overlapping in each pairing, since equality passes.
    /// </summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round)
        {
            ClosestSegmentPoints(a.P0, a.P1, b.P0, b.P1, out var c1, out var c2);
            var r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(c1, c2) <= r * r;
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxesOverlap(a, b);
        // Sorts the pair by reference, so the argument order does not matter and no shape is
        // copied.
        ref readonly var box = ref a.Kind == ShapeKind.Box ? ref a : ref b;
        ref readonly var round = ref a.Kind == ShapeKind.Box ? ref b : ref a;
        // The round shape reaches the box when its axis comes within the radius; an axis that
        // passes through the box gives a negative distance.
        DeepestOnSegment(box, round.P0, round.P1, out var distance);
        return distance <= round.Radius;
    }

    /// <summary>Separating-axis test of two oriented boxes (face axes and the nine edge cross products).</summary>
    private static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> aAxes = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> bAxes = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> rot = stackalloc float[9];
        Span<float> absRot = stackalloc float[9];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                rot[i * 3 + j] = Vector3.Dot(aAxes[i], bAxes[j]);
                // The padding guards nearly parallel edges: their cross product is almost zero,
                // and rounding alone could then report a gap.
                absRot[i * 3 + j] = MathF.Abs(rot[i * 3 + j]) + 1e-6f;
            }
        var d = b.Center - a.Center;
        var t = new Vector3(Vector3.Dot(d, aAxes[0]), Vector3.Dot(d, aAxes[1]), Vector3.Dot(d, aAxes[2]));
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;

        for (var i = 0; i < 3; i++)
        {
            // Half the width of b along a face axis of a. Two aligned boxes of half extent 1, 2.5
            // apart on X, give 2.5 > 1 + 1 and are separated.
            var rb = eb.X * absRot[i * 3] + eb.Y * absRot[i * 3 + 1] + eb.Z * absRot[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            // The same test along the axes of b, reading the matrix by column instead of by row.
            var ra = ea.X * absRot[j] + ea.Y * absRot[3 + j] + ea.Z * absRot[6 + j];
            var tj = t.X * rot[j] + t.Y * rot[3 + j] + t.Z * rot[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // Widths along the cross product of axis i of a and axis j of b. That axis is not
                // normalised, but the gap tl carries the same scale, so the comparison holds.
                var ra = ea[i1] * absRot[i2 * 3 + j] + ea[i2] * absRot[i1 * 3 + j];
                var rb = eb[j1] * absRot[i * 3 + j2] + eb[j2] * absRot[i * 3 + j1];
                var tl = MathF.Abs(t[i2] * rot[i1 * 3 + j] - t[i1] * rot[i2 * 3 + j]);
                if (tl > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Zero counts as positive, unlike MathF.Sign, so a point at a box's centre still gets a unit
    /// normal.
    /// </summary>
    private static float Sign(float v) => v < 0f ? -1f : 1f;
}
