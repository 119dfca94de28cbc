namespace Tarn.Engine;

public static class SleepTimeout
{
    /// <summary>The screen never dims or sleeps while the application runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>The system's own setting.</summary>
    public const int SystemSetting = -2;
}
