using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tarn.Engine;
using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

/// <summary>
/// The watchdog: a call from the engine into the scripts that runs longer than <see cref="CallTimeLimit"/> is
/// stopped with a Lua error naming it and the limit. A count hook is set on the main thread only while such a
/// call runs; coroutines created under it inherit it. Nested calls belong to the outermost one.
/// </summary>
public sealed unsafe partial class LuaState
{
    /// <summary>How long one call from the engine into the scripts may run by default.</summary>
    public static readonly TimeSpan DefaultCallTimeLimit = TimeSpan.FromSeconds(5);

    // Some microseconds of script between two looks at the clock: the look costs well under one per cent,
    // and a loop of costly C calls is still seen within a few of them.
    private const int WatchInstructions = 10_000;

    private TimeSpan _callTimeLimit;
    private long _callTimeLimitMs;
    private int _watchDepth;
    private bool _watchArmed;
    private long _watchStart;
    private string? _watchName;
    private int _watchFunctionRef;
    private string? _watchMessage;
    private int _describeRef;
    // The freeze guard of the running world, told what runs; where in the scripts once a call has run a while.
    private FreezeGuard? _freeze;
    private bool _watchLocated;

    // A call running longer than this gets its script location into the freeze guard's breadcrumb.
    private const long LocateAfterMs = 1000;

    /// <summary>
    /// How long one call from the engine into the scripts may run before it is stopped;
    /// <see cref="Timeout.InfiniteTimeSpan"/> lets calls run for ever.
    /// </summary>
    public TimeSpan CallTimeLimit
    {
        get => _callTimeLimit;
        set
        {
            if (value <= TimeSpan.Zero && value != Timeout.InfiniteTimeSpan) throw new ArgumentOutOfRangeException(nameof(value));
            _callTimeLimit = value;
            _callTimeLimitMs = value == Timeout.InfiniteTimeSpan ? -1 : Math.Max(1, (long)value.TotalMilliseconds);
        }
    }

    private static IntPtr WatchKey => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)&WatchHook;

    private void InstallWatchdog()
    {
        CallTimeLimit = DefaultCallTimeLimit;
        // The hook finds its state through the registry, which every thread of the state shares.
        LuaStack.SetRegistryPointer(L, WatchKey, Cookie);
        LuaStack.PushRef(L, _internalsRef);
        PushCallable(new LuaCallable(this, "rewatch", Rewatch));
        SetField(-2, "rewatch");
        PushCallable(new LuaCallable(this, "stopping", Stopping));
        SetField(-2, "stopping");
        LuaStack.Pop(L, 1);
    }

    /// <summary>A protected call on <paramref name="L"/> watched as one call from the engine, named for the log.</summary>
    internal int WatchedCall(IntPtr L, int nargs, int nresults, int handler, string? name, int functionRef = 0)
    {
        BeginWatch(name, functionRef);
        var status = -1;
        try
        {
            status = LuaStack.Call(L, nargs, nresults, handler);
            return status;
        }
        finally
        {
            EndWatch(status);
        }
    }

    private void BeginWatch(string? name, int functionRef)
    {
        if (_watchDepth++ > 0) return;
        _watchArmed = _callTimeLimitMs > 0;
        if (!_watchArmed) return;
        _watchName = name;
        _watchFunctionRef = functionRef;
        _watchMessage = null;
        _watchLocated = false;
        _freeze = EngineWorld.Current?.Freeze;
        if (_freeze != null) _freeze.Breadcrumb = name ?? "a Lua function";
        // The coarse clock: a third of the cost of a precise one, and milliseconds are plenty for a limit of seconds.
        _watchStart = Environment.TickCount64;
        LuaStack.SetHook(L, &WatchHook, MaskCount, WatchInstructions);
    }

    private void EndWatch(int status)
    {
        if (--_watchDepth > 0 || !_watchArmed) return;
        LuaStack.SetHook(L, null, 0, 0);
        _watchName = null;
        if (_freeze != null) _freeze.Breadcrumb = null;
        // A stop is raised at the next instruction; a script that caught it and returned at once never got there,
        // and its caller sees no error to log.
        if (status == Ok && _watchMessage != null) LogError(_watchMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void WatchHook(IntPtr L, IntPtr ar)
    {
        try
        {
            var cookie = LuaStack.RegistryPointer(L, WatchKey);
            if (cookie != IntPtr.Zero && GCHandle.FromIntPtr(cookie).Target is LuaState state) state.OnWatchHook(L);
        }
        catch (Exception e)
        {
            // Nothing may unwind through the interpreter's frames.
            LogError("Lua watchdog: " + e.Message);
        }
    }

    private void OnWatchHook(IntPtr thread)
    {
        // Coroutines made under a watched call keep its hook; between calls it has nothing to do.
        if (_watchDepth == 0 || !_watchArmed) return;
        var elapsed = Environment.TickCount64 - _watchStart;
        if (!_watchLocated && elapsed > LocateAfterMs && _freeze != null) Locate(thread, _freeze);
        if (elapsed <= _callTimeLimitMs) return;
        // From now on every instruction of this thread raises, so a script that catches the error cannot keep
        // the call alive; such a thread can only end, so it never runs at this pace in a later call.
        RaiseSoon(thread, StopWatchedCall(thread), 2);
    }

    /// <summary>Puts the running call's name and script stack into the freeze guard's breadcrumb.</summary>
    private void Locate(IntPtr thread, FreezeGuard freeze)
    {
        _watchLocated = true;
        var top = LuaStack.Top(thread);
        LuaStack.PushRef(thread, _tracebackRef);
        ClrToLua.PushString(thread, "running " + (_watchName ?? DescribeFunction(thread, _watchFunctionRef)));
        if (LuaStack.Call(thread, 1, 1, 0) == Ok) freeze.Breadcrumb = LuaToClr.ReadString(this, thread, -1);
        LuaStack.SetTop(thread, top);
    }

    /// <summary>Milliseconds the running watched call has left; -1 when none is watched, 0 once it is over its limit.</summary>
    private long WatchTimeLeftMs()
    {
        if (_watchDepth == 0 || !_watchArmed) return -1;
        return Math.Max(0, _callTimeLimitMs - (Environment.TickCount64 - _watchStart));
    }

    /// <summary>Marks the running watched call as stopped, as the hook does, and returns the error to raise.</summary>
    private string StopWatchedCall(IntPtr thread)
    {
        LuaStack.SetHook(thread, &WatchHook, MaskCount, 1);
        return _watchMessage ??= string.Format(CultureInfo.InvariantCulture, "{0} was stopped: it ran longer than {1} s",
            _watchName ?? DescribeFunction(thread, _watchFunctionRef), _callTimeLimit.TotalSeconds);
    }

    /// <summary>"function at file:line" for a function known only by its reference.</summary>
    private string DescribeFunction(IntPtr thread, int functionRef)
    {
        var top = LuaStack.Top(thread);
        LuaStack.PushRef(thread, _describeRef);
        LuaStack.PushRef(thread, functionRef);
        var name = LuaStack.Call(thread, 1, 1, 0) == Ok ? LuaToClr.ReadString(this, thread, -1) : null;
        LuaStack.SetTop(thread, top);
        return name ?? "a Lua function";
    }

    /// <summary>Whether the running call is over its limit and being stopped.</summary>
    private static int Stopping(LuaState s, IntPtr L)
    {
        ClrToLua.PushBool(L, s._watchDepth > 0 && s._watchMessage != null);
        return 1;
    }

    /// <summary>Puts the watchdog's hook back on the running thread after a raise took its place.</summary>
    private static int Rewatch(LuaState s, IntPtr L)
    {
        LuaStack.SetHook(L, &WatchHook, MaskCount, LuaToClr.ReadInt32(s, L, 1));
        return 0;
    }
}
