using Tarn.Engine;

namespace Tarn.UI;

/// <summary>
/// The toolkit's main-thread timers: the running world's real-time timer service, keyed by callback.
/// A repeat count of 0 repeats until removed.
/// </summary>
public static class UiTimers
{
    private static TimerService Service =>
        (EngineWorld.Current ?? throw new InvalidOperationException("No engine world is running: timers need one.")).Timers;

    public static void Add(float interval, int repeat, TimerHandler callback, object param = null) =>
        Service.Add(interval, repeat, callback, param);

    public static void CallLater(float delay, TimerHandler callback, object param = null) => Service.CallLater(delay, callback, param);

    /// <summary>A call every frame.</summary>
    public static void AddUpdate(TimerHandler callback, object param = null) => Service.AddUpdate(callback, param);

    public static bool Exists(TimerHandler callback) => EngineWorld.Current?.Timers.Exists(callback) ?? false;

    public static void Remove(TimerHandler callback) => EngineWorld.Current?.Timers.Remove(callback);
}
