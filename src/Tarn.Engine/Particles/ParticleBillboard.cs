using System.Numerics;

namespace Tarn.Engine;

/// <summary>One live particle as a backend draws it: a camera-facing square at a world position.</summary>
public readonly struct ParticleBillboard
{
    public ParticleBillboard(Vector3 position, float size, Color color)
    {
        Position = position;
        Size = size;
        Color = color;
    }

    public Vector3 Position { get; }

    /// <summary>Edge length in world units.</summary>
    public float Size { get; }

    public Color Color { get; }
}
