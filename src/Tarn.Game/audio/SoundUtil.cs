/*
 * Stores the sound settings in the current PlayerSwitches and passes play requests to SoundManager
 * only when the matching switch is not 0.
 */
namespace TarnCore;

/// <summary>The game's front for sound: the player's switches (1 on, 0 off), the music path and its volume, of the running game.</summary>
public static class SoundUtil
{
    private static PlayerSwitches Switches => PlayerSwitches.Current;

    /// <summary>
    /// Despite the name, 1 starts the music and any other value stops it.
    /// </summary>
    public static void SetBGMOff(int off)
    {
        Switches._bgmOff = off;
        if (off == 1) PlayBackground();
        else StopBackground();
    }

    public static int GetBGMOff() => Switches._bgmOff;

    public static void SetBGMPath(string path) => Switches._bgmName = path;

    public static string GetBGMPath() => Switches._bgmName;

    /// <summary>
    /// Only stored; it is heard when PlayBackground next starts a track.
    /// </summary>
    public static void SetBgVolume(float volume) => Switches._volume = volume;

    public static void PlayBackground()
    {
        var switches = Switches;
        if (switches._bgmOff != 0) InstanceManager.Sound.PlayBackground(switches._bgmName, switches._volume);
    }

    public static void StopBackground() => InstanceManager.Sound.StopBackground();

    /// <summary>
    /// Gates later effects only; those already playing run on.
    /// </summary>
    public static void SetSoundOff(int off) => Switches._soundOff = off;

    public static int GetSoundOff() => Switches._soundOff;

    public static void Play2DEffect(string resName)
    {
        if (Switches._soundOff != 0) InstanceManager.Sound.Play2DEffect(resName);
    }
}
