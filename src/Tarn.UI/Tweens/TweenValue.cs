/*
 * Carries one to four floats in one type, so the tween code handles every size alike. Vectors
 * convert in implicitly with the missing components at zero, and are read back through the
 * property of matching width.
 */
using System.Numerics;

namespace Tarn.UI;

/// <summary>A tweened value of up to four floats; one-component tweens use <see cref="X"/>.</summary>
public struct TweenValue : IEquatable<TweenValue>
{
    public float X;
    public float Y;
    public float Z;
    public float W;

    public TweenValue(float x, float y = 0f, float z = 0f, float w = 0f)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    public Vector2 Vec2
    {
        readonly get => new(X, Y);
        // Leaves Z and W as they were, unlike the conversion from a Vector2, which zeroes them.
        set { X = value.X; Y = value.Y; }
    }

    public Vector3 Vec3
    {
        readonly get => new(X, Y, Z);
        set { X = value.X; Y = value.Y; Z = value.Z; }
    }

    public Vector4 Vec4
    {
        readonly get => new(X, Y, Z, W);
        set { X = value.X; Y = value.Y; Z = value.Z; W = value.W; }
    }

    public static implicit operator TweenValue(Vector2 v) => new(v.X, v.Y);

    public static implicit operator TweenValue(Vector3 v) => new(v.X, v.Y, v.Z);

    public static implicit operator TweenValue(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Exact comparison without tolerance: 0.1f + 0.2f style rounding makes values differ, and a
    /// value holding NaN does not equal itself.
    /// </summary>
    public readonly bool Equals(TweenValue other) => X == other.X && Y == other.Y && Z == other.Z && W == other.W;

    public override readonly bool Equals(object obj) => obj is TweenValue v && Equals(v);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    public static bool operator ==(TweenValue a, TweenValue b) => a.Equals(b);

    public static bool operator !=(TweenValue a, TweenValue b) => !a.Equals(b);

    public override readonly string ToString() => $"({X}, {Y}, {Z}, {W})";
}
