namespace Tarn.Engine;

public enum FogMode
{
    Off,
    /// <summary>No fog up to the start distance, full fog from the end distance, evenly between.</summary>
    Linear,
    /// <summary>Fog thickening with distance as 1 − e^(−density × distance).</summary>
    Exponential,
}
