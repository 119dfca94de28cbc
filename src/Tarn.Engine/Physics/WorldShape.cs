using System.Numerics;

namespace Tarn.Engine;

internal enum ShapeKind : byte
{
    Box,
    /// <summary>A sphere or a capsule: every point within <see cref="WorldShape.Radius"/> of a segment.</summary>
    Round,
}

/// <summary>A collider's shape in world space, rebuilt when its transform or its parameters change.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>Unit axes and half extents of a box.</summary>
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfExtents;
    /// <summary>Segment ends of a round shape (equal for a sphere).</summary>
    public Vector3 P0, P1;
    public float Radius;

    public static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        AxisX = axisX,
        AxisY = axisY,
        AxisZ = axisZ,
        HalfExtents = halfExtents,
    };

    public static WorldShape Round(Vector3 p0, Vector3 p1, float radius) => new()
    {
        Kind = ShapeKind.Round,
        Center = (p0 + p1) * 0.5f,
        P0 = p0,
        P1 = p1,
        Radius = radius,
    };

    public readonly Vector3 ToLocal(Vector3 point)
    {
        var d = point - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromLocal(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>Corner <paramref name="index"/> (0-7) of a box.</summary>
    public readonly Vector3 Corner(int index) => FromLocal(new Vector3(
        (index & 1) == 0 ? -HalfExtents.X : HalfExtents.X,
        (index & 2) == 0 ? -HalfExtents.Y : HalfExtents.Y,
        (index & 4) == 0 ? -HalfExtents.Z : HalfExtents.Z));

    public readonly float Volume => Kind == ShapeKind.Box
        ? 8f * HalfExtents.X * HalfExtents.Y * HalfExtents.Z
        : MathF.PI * Radius * Radius * (4f / 3f * Radius + Vector3.Distance(P0, P1));

    public readonly Bounds Bounds
    {
        get
        {
            if (Kind == ShapeKind.Round)
            {
                var r = new Vector3(Radius);
                return Bounds.FromMinMax(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
            }
            var extents = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
            return new Bounds { Center = Center, Extents = extents };
        }
    }
}
