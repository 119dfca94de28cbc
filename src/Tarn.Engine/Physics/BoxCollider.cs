/*
 * Supplies the world-space box that the base class caches, recomputing it on the next refresh
 * after the transform moves or a setter calls ShapeChanged.
 */
using System.Numerics;

namespace Tarn.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, oriented and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    private protected override WorldShape ComputeShape(in Matrix4x4 localToWorld)
    {
        var x = Axis(localToWorld, 0, out var sx);
        var y = Axis(localToWorld, 1, out var sy);
        var z = Axis(localToWorld, 2, out var sz);
        // A negative size counts as positive: size (2, -4, 1) at scale (3, 1, 1) gives half
        // extents (3, 2, 0.5).
        var half = Vector3.Abs(_size) * 0.5f * new Vector3(sx, sy, sz);
        return WorldShape.Box(Vector3.Transform(Center, localToWorld), x, y, z, half);
    }
}
