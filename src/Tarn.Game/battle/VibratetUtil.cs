using Tarn.Engine;

namespace TarnGame;

/// <summary>
/// The short device vibration the battle gives as feedback, through the application's Java helper.
/// The switch is 1 for on and 0 for off; the scripts set it.
/// </summary>
public sealed class VibratetUtil
{
    public const string JavaClassName = "com.android.vibrate.VibrateUtil";

    private static int _vibrateOff = 1;
    // No wait, then 20 ms of vibration.
    private static readonly long[] ls = { 0, 20 };

    static VibratetUtil()
    {
        EngineWorld.Disposed += () => _vibrateOff = 1;
    }

    /// <summary>One short vibration; a missing Java helper is reported by the bridge and nothing vibrates.</summary>
    public static void Vibratet()
    {
        if (_vibrateOff == 0) return;
        var vibrator = new JavaClass(JavaClassName).CallStatic<JavaObject>("GetInstance");
        vibrator?.Call("SetVibrator", ls, -1);
    }

    public static void SetVibrateOff(int off) => _vibrateOff = off;

    public static int GetVibrateOff() => _vibrateOff;
}
