namespace TarnCore;

public static class GameConst
{
    /// <summary>The game's two-letter code; also the name of its data directory.</summary>
    public const string GameName = "KV";

    public const int GameFrameRate = 60;

    /// <summary>Every resource load goes through asset bundles.</summary>
    public const bool UseAssetBundle = true;

    /// <summary>Whether start-up checks the update server. Off in the shipped build; the desktop configuration can switch it on.</summary>
    public static bool UpdateMode
    {
        get => UpdateSwitch.Current.On;
        set => UpdateSwitch.Current.On = value;
    }
}
