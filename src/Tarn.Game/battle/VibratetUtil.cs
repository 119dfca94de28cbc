using Tarn.Engine;
using TarnCore;

namespace TarnGame;

/// <summary>
/// The short device vibration the battle gives as feedback, through the application's Java helper.
/// The switch is 1 for on and 0 for off; the scripts set it.
/// </summary>
public sealed class VibratetUtil
{
    public const string JavaClassName = "com.android.vibrate.VibrateUtil";

    // No wait, then 20 ms of vibration.
    private static readonly long[] ls = { 0, 20 };

    /// <summary>One short vibration; a missing Java helper is reported by the bridge and nothing vibrates.</summary>
    public static void Vibratet()
    {
        if (PlayerSwitches.Current._vibrateOff == 0) return;
        var vibrator = new JavaClass(JavaClassName).CallStatic<JavaObject>("GetInstance");
        vibrator?.Call("SetVibrator", ls, -1);
    }

    public static void SetVibrateOff(int off) => PlayerSwitches.Current._vibrateOff = off;

    public static int GetVibrateOff() => PlayerSwitches.Current._vibrateOff;
}
