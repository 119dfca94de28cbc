using System.Numerics;

namespace Tarn.Engine;

/// <summary>A sphere around <see cref="Collider.Center"/>; its radius grows with the largest scale of the object.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    private protected override WorldShape ComputeShape(in Matrix4x4 localToWorld)
    {
        Axis(localToWorld, 0, out var sx);
        Axis(localToWorld, 1, out var sy);
        Axis(localToWorld, 2, out var sz);
        var center = Vector3.Transform(Center, localToWorld);
        return WorldShape.Round(center, center, MathF.Abs(_radius) * MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
