using System.Runtime.ExceptionServices;

namespace Tarn.Engine;

public sealed partial class EngineWorld
{
    // The start-up thread's stack matches a process main thread's: scene loading and scripts run on it.
    private const int StartupStackSize = 8 << 20;

    /// <summary>
    /// Runs <paramref name="start"/> as this world's main thread, on a thread of its own, while the calling thread
    /// runs <paramref name="alongside"/>, which touches no engine object (it opens the window, whose drawing context
    /// stays with the calling thread). Once both are done the calling thread is the main thread again and the first
    /// frame may run. An exception of <paramref name="start"/> is thrown here, after <paramref name="alongside"/>'s.
    /// </summary>
    public T StartAlongside<T>(Func<T> start, Action alongside)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(alongside);
        if (!IsMainThread) throw new InvalidOperationException("The start-up is handed over by the world's main thread.");
        var caller = MainThreadId;
        T? result = default;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = start();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        }, StartupStackSize)
        { Name = "start-up" };
        MainThreadId = thread.ManagedThreadId;
        thread.Start();
        try
        {
            alongside();
        }
        finally
        {
            thread.Join();
            MainThreadId = caller;
        }
        failure?.Throw();
        // Set by start, which returned without throwing.
        return result!;
    }
}
