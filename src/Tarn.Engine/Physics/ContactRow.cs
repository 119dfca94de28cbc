using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// One direction a contact constrains (its normal or a friction tangent), with the body's response to an
/// impulse along it worked out once per step, so each solver iteration is two dot products and two adds.
/// </summary>
internal struct ContactRow
{
    public Vector3 Direction;
    /// <summary>Arm × direction: how spin moves the contact point along the direction.</summary>
    public Vector3 Angular;
    /// <summary>Inverse inertia × <see cref="Angular"/>: the spin a unit impulse adds.</summary>
    public Vector3 Response;
    /// <summary>Impulse per unit of speed along the direction.</summary>
    public float Mass;
    /// <summary>Accumulated impulse of this step.</summary>
    public float Impulse;

    public void Prepare(in MassProperties props, float inverseMass, Vector3 arm, Vector3 direction)
    {
        Direction = direction;
        Angular = Vector3.Cross(arm, direction);
        Response = props.ApplyInverseInertia(Angular);
        var k = inverseMass + Vector3.Dot(Angular, Response);
        Mass = k > 0f ? 1f / k : 0f;
        Impulse = 0f;
    }

    /// <summary>Speed of the contact point along the direction.</summary>
    public readonly float Speed(Vector3 v, Vector3 w) => Vector3.Dot(v, Direction) + Vector3.Dot(w, Angular);

    public readonly void Apply(float impulse, float inverseMass, ref Vector3 v, ref Vector3 w)
    {
        v += Direction * (impulse * inverseMass);
        w += Response * impulse;
    }
}
