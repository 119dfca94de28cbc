using System.Numerics;

namespace Tarn.Engine;

/// <summary>A small xorshift generator: each particle system owns one, so effects replay the same way from the same seed.</summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(uint seed)
    {
        // Spread small seeds over the state; zero would stick.
        _state = seed * 2654435761u ^ 0x9E3779B9u;
        if (_state == 0) _state = 1;
    }

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>In [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    public Vector3 OnUnitSphere()
    {
        var z = Next01() * 2f - 1f;
        var a = Next01() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
