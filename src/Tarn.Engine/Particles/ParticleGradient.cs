namespace Tarn.Engine;

/// <summary>A colour over a particle's life from <see cref="Start"/> to <see cref="End"/>, multiplied into its start colour.</summary>
[Serializable]
public struct ParticleGradient
{
    public bool Enabled;
    public Color Start;
    public Color End;

    public ParticleGradient(Color start, Color end)
    {
        Enabled = true;
        Start = start;
        End = end;
    }

    /// <param name="life">0 at birth, 1 at death.</param>
    public Color Evaluate(float life) => Enabled ? Color.Lerp(Start, End, life) : Color.White;
}
