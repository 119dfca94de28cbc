namespace Tarn.Engine;

/// <summary>
/// The sky a camera that clears with <see cref="CameraClearFlags.Sky"/> draws behind the scene: a gradient from
/// <see cref="Horizon"/> up to <see cref="Top"/> and down to <see cref="Ground"/>, with a glow of the sun light's
/// colour around the direction it comes from (<see cref="SunGlow"/> 0 for none).
/// </summary>
public readonly record struct SkySettings(Color Top, Color Horizon, Color Ground, float SunGlow)
{
    public static readonly SkySettings Default = new(new Color(0.32f, 0.55f, 0.86f), new Color(0.78f, 0.87f, 0.95f), new Color(0.45f, 0.5f, 0.45f), 0.5f);
}
