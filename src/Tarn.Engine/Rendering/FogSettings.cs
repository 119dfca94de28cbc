namespace Tarn.Engine;

/// <summary>Distance fog of the world: surfaces fade towards <see cref="Color"/> as they lie farther from the camera.</summary>
public readonly record struct FogSettings(FogMode Mode, Color Color, float Start, float End, float Density)
{
    public static readonly FogSettings Off = new(FogMode.Off, Color.White, 0f, 0f, 0f);

    public static FogSettings Linear(Color color, float start, float end) => new(FogMode.Linear, color, start, end, 0f);

    public static FogSettings Exponential(Color color, float density) => new(FogMode.Exponential, color, 0f, 0f, density);

    /// <summary>The share of the fog colour, 0 to 1, at <paramref name="distance"/> from the camera.</summary>
    public float Amount(float distance)
    {
        switch (Mode)
        {
            case FogMode.Linear:
                return End > Start ? Math.Clamp((distance - Start) / (End - Start), 0f, 1f) : 0f;
            case FogMode.Exponential:
                return Density > 0f ? 1f - MathF.Exp(-Density * MathF.Max(distance, 0f)) : 0f;
            default:
                return 0f;
        }
    }
}
