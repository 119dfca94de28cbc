using System.Numerics;

namespace Tarn.Engine;

/// <summary>One point where a body touches (or is about to touch) a static collider, with its solver state.</summary>
internal struct Contact
{
    public Vector3 Point;
    /// <summary>Unit normal from the static collider towards the body.</summary>
    public Vector3 Normal;
    /// <summary>Gap along the normal: positive apart, negative overlapping.</summary>
    public float Separation;
    public Collider Other;

    public Vector3 Arm;
    public Vector3 Tangent1, Tangent2;
    public float NormalMass, TangentMass1, TangentMass2;
    public float NormalImpulse, TangentImpulse1, TangentImpulse2, PushImpulse;
}
