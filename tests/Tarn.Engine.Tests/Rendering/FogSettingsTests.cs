/*
 * Checks the share of fog colour that FogSettings.Amount gives for a distance, case by case from
 * one table. The settings are plain values, so no host is needed.
 */
namespace Tarn.Engine.Tests.Rendering;

public sealed class FogSettingsTests
{
    /// <summary>
    /// Linear fog is the clamped part of the way from start to end: (60 - 10) / (110 - 10) = 0.5.
    /// Exponential fog is 1 - e^(-density·distance), so 0.01 at 100 gives about 0.632. Negative
    /// distances and zero density give 0.
    /// </summary>
    public static TheoryData<FogSettings, float, float> Cases => new()
    {
        { FogSettings.Off, 500f, 0f },
        { FogSettings.Linear(Color.White, 10f, 110f), 5f, 0f },
        { FogSettings.Linear(Color.White, 10f, 110f), 10f, 0f },
        { FogSettings.Linear(Color.White, 10f, 110f), 60f, 0.5f },
        { FogSettings.Linear(Color.White, 10f, 110f), 400f, 1f },
        // An end that does not lie beyond the start means no fog, not a division by zero.
        { FogSettings.Linear(Color.White, 50f, 50f), 80f, 0f },
        { FogSettings.Exponential(Color.White, 0.01f), 0f, 0f },
        { FogSettings.Exponential(Color.White, 0.01f), 100f, 1f - MathF.Exp(-1f) },
        { FogSettings.Exponential(Color.White, 0.01f), -30f, 0f },
        { FogSettings.Exponential(Color.White, 0f), 100f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Amount_is_the_share_of_fog_colour_at_a_distance(FogSettings fog, float distance, float expected)
    {
        Assert.Equal(expected, fog.Amount(distance), 5);
    }
}
