using System.Numerics;

namespace Tarn.Engine;

/// <summary>Centre of mass and world inverse inertia of a body, from the volumes of its solid colliders.</summary>
internal readonly struct MassProperties
{
    private MassProperties(Vector3 centerOfMass, Matrix4x4 inverseInertia, float radius)
    {
        CenterOfMass = centerOfMass;
        InverseInertia = inverseInertia;
        Radius = radius;
    }

    public Vector3 CenterOfMass { get; }

    /// <summary>World inverse inertia tensor in the upper 3×3 (symmetric).</summary>
    public Matrix4x4 InverseInertia { get; }

    /// <summary>Distance from the centre of mass to the farthest point of the body's bounds.</summary>
    public float Radius { get; }

    /// <summary>
    /// Solid colliders share the mass by volume; a body with only triggers uses those. A body without
    /// colliders is a ball of radius 0.5 at its position.
    /// </summary>
    public static MassProperties Compute(Rigidbody body, List<Collider> colliders)
    {
        var mass = body.Mass;
        var useTriggers = true;
        foreach (var c in colliders)
            if (!c.IsTrigger) { useTriggers = false; break; }

        var totalVolume = 0f;
        var weighted = Vector3.Zero;
        var shapes = 0;
        Collider? single = null;
        foreach (var c in colliders)
        {
            if (c.IsTrigger != useTriggers) continue;
            var v = MathF.Max(c.Shape.Volume, 1e-9f);
            totalVolume += v;
            weighted += c.Shape.Center * v;
            shapes++;
            single = c;
        }
        if (totalVolume <= 0f)
        {
            var inertia = 0.1f * mass;
            var lone = Matrix4x4.CreateScale(body.FreezeRotation ? 0f : 1f / inertia);
            return new MassProperties(body.Transform.Position, lone, 0.5f);
        }

        Matrix4x4 inverse;
        if (shapes == 1 && single != null)
        {
            // One shape: its principal axes give the inverse directly.
            inverse = new Matrix4x4();
            if (!body.FreezeRotation) AddShapeInertia(ref inverse, single.Shape, mass, inverted: true);
            var b = single.Shape.Bounds;
            return new MassProperties(single.Shape.Center, inverse, b.Extents.Length());
        }

        var com = weighted / totalVolume;
        var tensor = new Matrix4x4();
        var bounds = new Bounds(com, Vector3.Zero);
        foreach (var c in colliders)
        {
            if (c.IsTrigger != useTriggers) continue;
            ref readonly var shape = ref c.Shape;
            var m = mass * MathF.Max(shape.Volume, 1e-9f) / totalVolume;
            AddShapeInertia(ref tensor, shape, m, inverted: false);
            var d = shape.Center - com;
            AddDiagonal(ref tensor, m * d.LengthSquared());
            AddOuter(ref tensor, d, d, -m);
            bounds.Encapsulate(shape.Bounds);
        }
        tensor.M44 = 1f;
        if (body.FreezeRotation || !Matrix4x4.Invert(tensor, out inverse)) inverse = new Matrix4x4();
        inverse.M44 = 0f;
        var radius = Vector3.Max(Vector3.Abs(bounds.Max - com), Vector3.Abs(bounds.Min - com)).Length();
        return new MassProperties(com, inverse, radius);
    }

    /// <summary>Adds the shape's inertia tensor about its centre (or, for a lone shape, its inverse) by principal axes.</summary>
    private static void AddShapeInertia(ref Matrix4x4 tensor, in WorldShape shape, float m, bool inverted)
    {
        if (shape.Kind == ShapeKind.Box)
        {
            var h = shape.HalfExtents * shape.HalfExtents;
            AddOuter(ref tensor, shape.AxisX, shape.AxisX, Moment(m / 3f * (h.Y + h.Z), inverted));
            AddOuter(ref tensor, shape.AxisY, shape.AxisY, Moment(m / 3f * (h.X + h.Z), inverted));
            AddOuter(ref tensor, shape.AxisZ, shape.AxisZ, Moment(m / 3f * (h.X + h.Y), inverted));
            return;
        }
        // A capsule: a cylinder plus two half spheres, sharing the mass by volume.
        var r = shape.Radius;
        var axis = shape.P1 - shape.P0;
        var length = axis.Length();
        var cylinder = MathF.PI * r * r * length;
        var sphere = 4f / 3f * MathF.PI * r * r * r;
        var mc = m * cylinder / (cylinder + sphere);
        var ms = m - mc;
        var axial = Moment(mc * r * r * 0.5f + ms * 0.4f * r * r, inverted);
        var across = Moment(mc * (r * r / 4f + length * length / 12f) + ms * (0.4f * r * r + length * length / 4f + 0.375f * length * r), inverted);
        AddDiagonal(ref tensor, across);
        if (length > 1e-6f)
        {
            var u = axis / length;
            AddOuter(ref tensor, u, u, axial - across);
        }
    }

    private static float Moment(float moment, bool inverted) => inverted ? 1f / MathF.Max(moment, 1e-12f) : moment;

    private static void AddOuter(ref Matrix4x4 t, Vector3 a, Vector3 b, float s)
    {
        t.M11 += s * a.X * b.X; t.M12 += s * a.X * b.Y; t.M13 += s * a.X * b.Z;
        t.M21 += s * a.Y * b.X; t.M22 += s * a.Y * b.Y; t.M23 += s * a.Y * b.Z;
        t.M31 += s * a.Z * b.X; t.M32 += s * a.Z * b.Y; t.M33 += s * a.Z * b.Z;
    }

    private static void AddDiagonal(ref Matrix4x4 t, float s)
    {
        t.M11 += s; t.M22 += s; t.M33 += s;
    }

    /// <summary>Inverse inertia times a world vector.</summary>
    public Vector3 ApplyInverseInertia(Vector3 v) => Vector3.TransformNormal(v, InverseInertia);
}
