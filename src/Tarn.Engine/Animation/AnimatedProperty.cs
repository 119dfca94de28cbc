namespace Tarn.Engine;

/// <summary>What a keyframe track drives on its transform.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Local Euler angles in degrees, interpolated per axis (so 0 → 360 is a full turn).</summary>
    LocalEulerAngles,
    LocalScale,
    /// <summary>The object's active flag: on when the key value is 0.5 or more.</summary>
    Active,
}
