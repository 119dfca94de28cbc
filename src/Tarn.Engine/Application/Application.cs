/*
 * Forwards static calls to the ApplicationState of the world that EngineWorld.Require returns, and
 * keeps no state of its own. Settings, paths and events go straight to that object, while
 * platform, language and reachability go one step further, to its Device.
 */
namespace Tarn.Engine;

/// <summary>Static view of the running world's application facilities.</summary>
public static class Application
{
    /// <summary>
    /// Looked up again on each access, so a handler must be removed while the world it was added
    /// under is still the one returned.
    /// </summary>
    private static ApplicationState State => EngineWorld.Require().App;

    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    public static string PersistentDataPath => State.PersistentDataPath;

    public static string StreamingAssetsPath => State.StreamingAssetsPath;

    public static string DataPath => State.DataPath;

    public static RuntimePlatform Platform => State.Device.Platform;

    public static SystemLanguage SystemLanguage => State.Device.SystemLanguage;

    public static NetworkReachability InternetReachability => State.Device.InternetReachability;

    public static bool OpenUrl(string url) => State.OpenUrl(url);

    public static void Quit() => State.Quit();

    public static event Action LowMemory
    {
        add => State.LowMemory += value;
        remove => State.LowMemory -= value;
    }

    public static bool IsFocused => State.IsFocused;

    /// <summary>The window's input focus came (true) or went (false).</summary>
    public static event Action<bool> FocusChanged
    {
        add => State.FocusChanged += value;
        remove => State.FocusChanged -= value;
    }
}
