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
    /// <summary>Which feature of the pair made the point; the same point next step has the same one.</summary>
    public int Feature;

    public ContactRow Push, Slide1, Slide2;
    /// <summary>Impulse of the separate pass that pushes the body out of an overlap.</summary>
    public float PushOut;
}
