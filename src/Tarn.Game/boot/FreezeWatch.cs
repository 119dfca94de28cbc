using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// The game's freeze guard: when the main thread makes no frame for 10 s, what it was running goes into the log and
/// a crash report (through the services library, into the data folder), a note is left for the next start, and
/// the process ends with <see cref="ExitCode"/> instead of hanging with its window.
/// </summary>
public static class FreezeWatch
{
    public const int ExitCode = 3;

    /// <summary>The crash report's category for a main thread that stopped responding.</summary>
    public const int ReportCategory = 4;

    /// <summary>Starts the guard on <paramref name="world"/>'s frames; <paramref name="exit"/> ends the process (tests pass their own).</summary>
    public static FreezeGuard Start(EngineWorld world, TimeSpan limit, Action<int> exit)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(exit);
        var guard = new FreezeGuard(limit, g => OnFreeze(world, g, exit));
        world.Freeze = guard;
        return guard;
    }

    private static void OnFreeze(EngineWorld world, FreezeGuard guard, Action<int> exit)
    {
        var running = guard.Breadcrumb ?? "engine code, no script call";
        var stalled = guard.Stalled;
        var line = $"the game stopped responding: no frame for {stalled.TotalSeconds:0.0} s, running {running}";
        // The shipped game switches its logger off after start-up; this line is written whatever the switch says.
        world.Log.PinnedOn = true;
        world.Log.Write(LogLevel.Error, line);
        Console.Error.WriteLine("Tarn: " + line.Split('\n')[0]);
        try
        {
            new BugReport().ReportExceptionWithCategory(ReportCategory, "freeze", line, running, "main thread stopped", terminate: true);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            world.Log.Write(LogLevel.Error, "the crash report could not be written: " + e.Message);
        }
        FreezeRecord.Write(running, stalled);
        exit(ExitCode);
    }
}
