namespace TarnCore;

/// <summary>The switches the scripts set at run time (1 on, 0 off), with the music path and volume; never stored.</summary>
internal sealed class PlayerSwitches
{
    private static readonly Func<PlayerSwitches> s_make = static () => new PlayerSwitches();

    /// <summary>The running world's PlayerSwitches, made on first use.</summary>
    internal static PlayerSwitches Current => GameContext.Current.Get(s_make);

    public int BgmOff = 1;
    public string BgmName = "Audio/rain";
    public float Volume = 1.0f;
    public int SoundOff = 1;
    public int VibrateOff = 1;
}
