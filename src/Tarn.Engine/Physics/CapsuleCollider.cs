using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// A capsule of total <see cref="Height"/> (end caps included) along local axis <see cref="Direction"/>
/// (0 X, 1 Y, 2 Z). The height scales with that axis, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "The capsule direction is 0 (X), 1 (Y) or 2 (Z).");
            _direction = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape ComputeShape(in Matrix4x4 localToWorld)
    {
        var axis = Axis(localToWorld, _direction, out var axisScale);
        Axis(localToWorld, (_direction + 1) % 3, out var s1);
        Axis(localToWorld, (_direction + 2) % 3, out var s2);
        var radius = MathF.Abs(_radius) * MathF.Max(s1, s2);
        var halfSegment = MathF.Max(0f, MathF.Abs(_height) * 0.5f * axisScale - radius);
        var center = Vector3.Transform(Center, localToWorld);
        return WorldShape.Round(center - axis * halfSegment, center + axis * halfSegment, radius);
    }
}
