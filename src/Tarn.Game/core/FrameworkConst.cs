namespace TarnCore;

public static class FrameworkConst
{
    /// <summary>Framework build stamp, printed at start-up.</summary>
    public const string FrameworkVersion = "190921";
}
