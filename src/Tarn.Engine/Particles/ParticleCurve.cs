namespace Tarn.Engine;

/// <summary>A factor over a particle's life from <see cref="Start"/> to <see cref="End"/>.</summary>
[Serializable]
public struct ParticleCurve
{
    public bool Enabled;
    public float Start;
    public float End;

    public ParticleCurve(float start, float end)
    {
        Enabled = true;
        Start = start;
        End = end;
    }

    /// <param name="life">0 at birth, 1 at death.</param>
    public float Evaluate(float life) => Enabled ? Start + (End - Start) * System.Math.Clamp(life, 0f, 1f) : 1f;
}
