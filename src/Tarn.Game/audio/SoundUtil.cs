namespace TarnCore;

/// <summary>The game's front for sound: the player's switches (1 on, 0 off), the music path and its volume, of the running game.</summary>
public static class SoundUtil
{
    private static PlayerSwitches Switches => PlayerSwitches.Current;

    public static void SetBGMOff(int off)
    {
        Switches.BgmOff = off;
        if (off == 1) PlayBackground();
        else StopBackground();
    }

    public static int GetBGMOff() => Switches.BgmOff;

    public static void SetBGMPath(string path) => Switches.BgmName = path;

    public static string GetBGMPath() => Switches.BgmName;

    public static void SetBgVolume(float volume) => Switches.Volume = volume;

    public static void PlayBackground()
    {
        var switches = Switches;
        if (switches.BgmOff != 0) InstanceManager.Sound.PlayBackground(switches.BgmName, switches.Volume);
    }

    public static void StopBackground() => InstanceManager.Sound.StopBackground();

    public static void SetSoundOff(int off) => Switches.SoundOff = off;

    public static int GetSoundOff() => Switches.SoundOff;

    public static void Play2DEffect(string resName)
    {
        if (Switches.SoundOff != 0) InstanceManager.Sound.Play2DEffect(resName);
    }
}
