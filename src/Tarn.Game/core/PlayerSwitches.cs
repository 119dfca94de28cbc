namespace TarnCore;

/// <summary>The switches the scripts set at run time (1 on, 0 off), with the music path and volume; never stored.</summary>
internal sealed class PlayerSwitches
{
    private static readonly Func<PlayerSwitches> s_make = static () => new PlayerSwitches();

    /// <summary>The running world's PlayerSwitches, made on first use.</summary>
    internal static PlayerSwitches Current => GameContext.Current.Get(s_make);

    public int _bgmOff = 1;
    public string _bgmName = "Audio/rain";
    public float _volume = 1.0f;
    public int _soundOff = 1;
    public int _vibrateOff = 1;
}
