using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// Contact points between a body's shape and a static shape, including points still apart by less than
/// a margin (so a falling body is caught before it sinks in). Box against box meets across one face;
/// a box against a round shape uses its corners; round shapes use their end spheres and deepest point.
/// Each point names its feature (which corner, which end), so the solver can start from last step's impulse.
/// </summary>
internal static class ContactGenerator
{
    public static void Generate(in WorldShape body, in WorldShape other, Collider otherCollider, float margin, ContactBuffer contacts)
    {
        if (body.Kind == ShapeKind.Round)
        {
            if (other.Kind == ShapeKind.Round) RoundRound(body, other, otherCollider, margin, contacts);
            else RoundBox(body, other, otherCollider, margin, contacts);
            return;
        }
        if (other.Kind == ShapeKind.Box)
        {
            BoxBox(body, other, otherCollider, margin, contacts);
            return;
        }
        // Corners of the box near the round shape, and the round shape's deepest point in the box.
        for (var i = 0; i < 8; i++)
        {
            var corner = body.Corner(i);
            var d = ShapeMath.SignedDistance(other, corner, out var n);
            if (d < margin) contacts.Add(corner, n, d, otherCollider, i);
        }
        var deepest = ShapeMath.DeepestOnSegment(body, other.P0, other.P1, out var inside);
        var gap = inside - other.Radius;
        if (gap >= margin) return;
        ShapeMath.SignedDistance(body, deepest, out var bodyNormal);
        contacts.Add(deepest - bodyNormal * inside, -bodyNormal, gap, otherCollider, 8);
    }

    /// <summary>
    /// Two boxes meet across the face axis of least overlap (or widest gap); the corners of the other box
    /// that lie over that face are the contact points.
    /// </summary>
    private static void BoxBox(in WorldShape body, in WorldShape other, Collider otherCollider, float margin, ContactBuffer contacts)
    {
        var between = body.Center - other.Center;
        var bestGap = float.NegativeInfinity;
        var bestAxis = 0;
        for (var i = 0; i < 6; i++)
        {
            var axis = i < 3 ? AxisOf(other, i) : AxisOf(body, i - 3);
            var gap = MathF.Abs(Vector3.Dot(between, axis)) - Reach(other, axis) - Reach(body, axis);
            // Faces of the static box win near ties: a body resting on a floor keeps the floor's normal.
            if (i >= 3) gap -= 1e-4f;
            if (gap > bestGap) { bestGap = gap; bestAxis = i; }
        }
        if (bestGap >= margin) return;

        var onStatic = bestAxis < 3;
        ref readonly var face = ref onStatic ? ref other : ref body;
        ref readonly var corners = ref onStatic ? ref body : ref other;
        var faceAxis = onStatic ? bestAxis : bestAxis - 3;
        var n = AxisOf(face, faceAxis);
        // Normal from the static box towards the body.
        if (Vector3.Dot(between, n) < 0f) n = -n;
        var outward = onStatic ? n : -n;
        var plane = Vector3.Dot(face.Center, outward) + face.HalfExtents[faceAxis];
        int u = (faceAxis + 1) % 3, v = (faceAxis + 2) % 3;
        var uAxis = AxisOf(face, u);
        var vAxis = AxisOf(face, v);
        var tolerance = 1e-3f + margin;

        var added = contacts.Count;
        var deepestGap = float.PositiveInfinity;
        var deepest = Vector3.Zero;
        for (var i = 0; i < 8; i++)
        {
            var corner = corners.Corner(i);
            var gap = Vector3.Dot(corner, outward) - plane;
            if (gap >= margin) continue;
            var local = corner - face.Center;
            var du = Vector3.Dot(local, uAxis);
            var dv = Vector3.Dot(local, vAxis);
            if (MathF.Abs(du) <= face.HalfExtents[u] + tolerance && MathF.Abs(dv) <= face.HalfExtents[v] + tolerance)
            {
                contacts.Add(corner, n, gap, otherCollider, bestAxis * 8 + i);
            }
            else if (gap < deepestGap)
            {
                // Over the edge of the face: remembered in case no corner lies over it (edge across edge).
                deepestGap = gap;
                var clampedU = Math.Clamp(du, -face.HalfExtents[u], face.HalfExtents[u]);
                var clampedV = Math.Clamp(dv, -face.HalfExtents[v], face.HalfExtents[v]);
                deepest = corner + uAxis * (clampedU - du) + vAxis * (clampedV - dv);
            }
        }
        if (contacts.Count == added && deepestGap < margin) contacts.Add(deepest, n, MathF.Max(deepestGap, bestGap), otherCollider, 48 + bestAxis);
    }

    private static Vector3 AxisOf(in WorldShape box, int i) => i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;

    /// <summary>Half the width of a box measured along a unit axis.</summary>
    private static float Reach(in WorldShape box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))
        + box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
        + box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    private static void RoundRound(in WorldShape body, in WorldShape other, Collider otherCollider, float margin, ContactBuffer contacts)
    {
        ShapeMath.ClosestSegmentPoints(body.P0, body.P1, other.P0, other.P1, out var onBody, out var onOther);
        var d = onBody - onOther;
        var length = d.Length();
        var gap = length - body.Radius - other.Radius;
        if (gap >= margin) return;
        var n = length > 1e-6f ? d / length : Vector3.UnitY;
        contacts.Add(onOther + n * other.Radius, n, gap, otherCollider, 0);
    }

    private static void RoundBox(in WorldShape body, in WorldShape box, Collider otherCollider, float margin, ContactBuffer contacts)
    {
        var added = contacts.Count;
        EndSphere(body.P0, body.Radius, box, otherCollider, margin, contacts, 0);
        if (body.P0 != body.P1) EndSphere(body.P1, body.Radius, box, otherCollider, margin, contacts, 1);
        if (contacts.Count > added || body.P0 == body.P1) return;
        // A capsule across an edge touches between its ends.
        var deepest = ShapeMath.DeepestOnSegment(box, body.P0, body.P1, out _);
        EndSphere(deepest, body.Radius, box, otherCollider, margin, contacts, 2);
    }

    private static void EndSphere(Vector3 center, float radius, in WorldShape box, Collider otherCollider, float margin, ContactBuffer contacts, int feature)
    {
        var d = ShapeMath.SignedDistance(box, center, out var n) - radius;
        if (d < margin) contacts.Add(center - n * radius, n, d, otherCollider, feature);
    }
}
