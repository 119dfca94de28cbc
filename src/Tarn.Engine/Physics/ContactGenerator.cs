using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// Contact points between a body's shape and a static shape, including points still apart by less than
/// a margin (so a falling body is caught before it sinks in). Boxes use their corners against the other
/// shape; round shapes use their end spheres and their deepest point.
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
        // Corners of the body inside (or near) the other shape.
        for (var i = 0; i < 8; i++)
        {
            var corner = body.Corner(i);
            var d = ShapeMath.SignedDistance(other, corner, out var n);
            if (d < margin) contacts.Add(corner, n, d, otherCollider);
        }
        if (other.Kind == ShapeKind.Box)
        {
            // Corners of the static box inside the body: a small block under a large piece.
            for (var i = 0; i < 8; i++)
            {
                var corner = other.Corner(i);
                var d = ShapeMath.SignedDistance(body, corner, out var n);
                if (d < margin) contacts.Add(corner, -n, d, otherCollider);
            }
            return;
        }
        var deepest = ShapeMath.DeepestOnSegment(body, other.P0, other.P1, out var inside);
        var gap = inside - other.Radius;
        if (gap >= margin) return;
        ShapeMath.SignedDistance(body, deepest, out var bodyNormal);
        contacts.Add(deepest - bodyNormal * inside, -bodyNormal, gap, otherCollider);
    }

    private static void RoundRound(in WorldShape body, in WorldShape other, Collider otherCollider, float margin, ContactBuffer contacts)
    {
        ShapeMath.ClosestSegmentPoints(body.P0, body.P1, other.P0, other.P1, out var onBody, out var onOther);
        var d = onBody - onOther;
        var length = d.Length();
        var gap = length - body.Radius - other.Radius;
        if (gap >= margin) return;
        var n = length > 1e-6f ? d / length : Vector3.UnitY;
        contacts.Add(onOther + n * other.Radius, n, gap, otherCollider);
    }

    private static void RoundBox(in WorldShape body, in WorldShape box, Collider otherCollider, float margin, ContactBuffer contacts)
    {
        var added = contacts.Count;
        EndSphere(body.P0, body.Radius, box, otherCollider, margin, contacts);
        if (body.P0 != body.P1) EndSphere(body.P1, body.Radius, box, otherCollider, margin, contacts);
        if (contacts.Count > added || body.P0 == body.P1) return;
        // A capsule across an edge touches between its ends.
        var deepest = ShapeMath.DeepestOnSegment(box, body.P0, body.P1, out _);
        EndSphere(deepest, body.Radius, box, otherCollider, margin, contacts);
    }

    private static void EndSphere(Vector3 center, float radius, in WorldShape box, Collider otherCollider, float margin, ContactBuffer contacts)
    {
        var d = ShapeMath.SignedDistance(box, center, out var n) - radius;
        if (d < margin) contacts.Add(center - n * radius, n, d, otherCollider);
    }
}
