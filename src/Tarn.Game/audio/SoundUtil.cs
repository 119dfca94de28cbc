namespace TarnCore;

/// <summary>The game's front for sound: the player's switches (1 on, 0 off), the music path and its volume.</summary>
public static class SoundUtil
{
    private static int _bgmOff = 1;
    private static string _bgmName = "Audio/rain";
    private static float _volume = 1.0f;
    private static int _soundOff = 1;

    static SoundUtil()
    {
        Tarn.Engine.EngineWorld.Disposed += () =>
        {
            _bgmOff = 1;
            _bgmName = "Audio/rain";
            _volume = 1.0f;
            _soundOff = 1;
        };
    }

    public static void SetBGMOff(int off)
    {
        _bgmOff = off;
        if (off == 1) PlayBackground();
        else StopBackground();
    }

    public static int GetBGMOff() => _bgmOff;

    public static void SetBGMPath(string path) => _bgmName = path;

    public static string GetBGMPath() => _bgmName;

    public static void SetBgVolume(float volume) => _volume = volume;

    public static void PlayBackground()
    {
        if (_bgmOff != 0) InstanceManager.Sound.PlayBackground(_bgmName, _volume);
    }

    public static void StopBackground() => InstanceManager.Sound.StopBackground();

    public static void SetSoundOff(int off) => _soundOff = off;

    public static int GetSoundOff() => _soundOff;

    public static void Play2DEffect(string resName)
    {
        if (_soundOff != 0) InstanceManager.Sound.Play2DEffect(resName);
    }
}
