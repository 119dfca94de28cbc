namespace Tarn.Engine;

/// <summary>Static view of the screen: size in pixels and the sleep timeout.</summary>
public static class Screen
{
    private static ApplicationState State => EngineWorld.Require().App;

    public static int Width => State.ScreenWidth;

    public static int Height => State.ScreenHeight;

    public static int SleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }
}
