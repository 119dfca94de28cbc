namespace Tarn.Engine;

public sealed partial class EngineWorld
{
    private Vibrator? _vibrator;

    /// <summary>The device's vibration motor (on a desktop, the stand-in the backend shows); created on first use.</summary>
    public Vibrator Vibrator => _vibrator ??= new Vibrator(Time);
}
