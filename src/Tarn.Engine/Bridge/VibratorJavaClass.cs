namespace Tarn.Engine;

/// <summary>
/// A bridged Java vibration helper backed by the world's <see cref="Vibrator"/>: the static
/// "GetInstance()" and the instance method "SetVibrator(long[] pattern, int repeat)". The platform's
/// composition root registers it under the name the game calls.
/// </summary>
public static class VibratorJavaClass
{
    public static JavaClassDefinition Define(string fullName, Vibrator vibrator)
    {
        ArgumentNullException.ThrowIfNull(vibrator);
        return new JavaClassDefinition(fullName)
            .Static("GetInstance", _ => vibrator)
            .Method("SetVibrator", SetVibrator);
    }

    private static object? SetVibrator(object self, object?[] args)
    {
        if (args.Length != 2) throw new ArgumentException($"SetVibrator takes a pattern and a repeat index, not {args.Length} arguments.");
        var pattern = (long[]?)args[0] ?? throw new ArgumentException("SetVibrator takes its pattern as a list of milliseconds, not nil.");
        ((Vibrator)self).Vibrate(pattern, Convert.ToInt32(args[1], System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }
}
