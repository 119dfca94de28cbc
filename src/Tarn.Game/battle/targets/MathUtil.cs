using System.Numerics;
using Tarn.Engine;

namespace TarnGame;

/// <summary>Small geometry helpers of the battle.</summary>
public static class MathUtil
{
    /// <summary>
    /// Where <paramref name="r"/> meets the plane n · p = w given as (n.x, n.y, n.z, w). A ray parallel to the
    /// plane gives infinite or undefined components; callers aim at the ground, never along it.
    /// </summary>
    public static Vector3 ProbeGround(Ray r, Vector4 ground)
    {
        var n = new Vector3(ground.X, ground.Y, ground.Z);
        var distance = (ground.W - Vector3.Dot(r.Origin, n)) / Vector3.Dot(r.Direction, n);
        return r.Origin + r.Direction * distance;
    }
}
