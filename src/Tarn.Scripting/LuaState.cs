using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using System.Text;
using Tarn.Engine;
using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

/// <summary>
/// One Lua state with the standard libraries, the binding machinery and the script file reader.
/// Used on the main thread only; handles released on other threads are freed on its next frame.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    private readonly GCHandle _self;
    private readonly List<LuaCallable> _callables = new();
    private readonly ConcurrentQueue<int> _releasedRefs = new();
    private int _tracebackRef;
    private readonly ScriptErrorThrottle _errorThrottle = new();

    /// <summary>The text of the last script error logged (a failed load or call), with its script and line; null before any.</summary>
    public string? LastError { get; private set; }
    private int _internalsRef;
    private int _raiseSoonRef;

    public LuaState()
    {
        _ = LuaLibrary.Handle;
        L = tarnlua_newstate((nuint)DefaultHeapLimit);
        if (L == IntPtr.Zero) throw new InsufficientMemoryException("a Lua state could not be made");
        _heapLimit = DefaultHeapLimit;
        luaL_openlibs(L);
        _self = GCHandle.Alloc(this, GCHandleType.Weak);
        Cookie = GCHandle.ToIntPtr(_self);
        Objects = new LuaObjectTable(this);
        Strings = new LuaStringCache();
        Classes = new LuaClassRegistry(this);
        Delegates = new LuaDelegateFactory(this);

        RunBoot();
        InstallWatchdog();
        Objects.CreateCache();
        InstallFileSearcher();
        InstallValueTypes();
        RegisterGlobalHelpers();
    }

    /// <summary>The main thread of the state.</summary>
    internal IntPtr L { get; }

    /// <summary>Marks this state's userdata, so foreign userdata (sockets, LPeg patterns) are never read as objects.</summary>
    internal IntPtr Cookie { get; }

    internal LuaObjectTable Objects { get; }

    internal LuaStringCache Strings { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Runs a chunk of source; returns its results, or null when it failed (the error is logged).</summary>
    public object?[]? DoString(string chunk, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        return Run(Encoding.UTF8.GetBytes(chunk), "=" + chunkName);
    }

    /// <summary>Runs a script file found by the file reader; returns its results, or null when it failed.</summary>
    public object?[]? DoFile(string fileName)
    {
        var name = ScriptFileName(fileName);
        var data = ReadScript(name);
        if (data == null)
        {
            LastError = $"Lua script file {name} was not found";
            LogError(LastError);
            return null;
        }
        return Run(data, "@" + name);
    }

    /// <summary>Compiles a script without running it: null when it loads, else the error with its line.</summary>
    public string? CheckSyntax(byte[] data, string chunkName)
    {
        ThrowIfDisposed();
        if (!Load(data, "@" + chunkName, out var error)) return error;
        LuaStack.Pop(L, 1);
        return null;
    }

    /// <summary>A full garbage collection cycle.</summary>
    public void Collect()
    {
        ThrowIfDisposed();
        DrainReleased();
        _ = lua_gc(L, GcCollect);
    }

    /// <summary>Kilobytes in use by the state.</summary>
    public int MemoryKb => (int)(tarnlua_heap_used(L) / 1024);

    private object?[]? Run(byte[] data, string chunkName)
    {
        ThrowIfDisposed();
        var top = LuaStack.Top(L);
        PushTraceback();
        if (!Load(data, chunkName, out var error))
        {
            LuaStack.SetTop(L, top);
            LastError = error;
            LogError(error);
            return null;
        }
        var status = WatchedCall(L, 0, MultRet, top + 1, chunkName[1..]);
        if (status != Ok)
        {
            ReportCallError(top);
            return null;
        }
        var results = LuaToClr.ReadResults(this, L, top + 2, LuaStack.Top(L));
        LuaStack.SetTop(L, top);
        return results;
    }

    /// <summary>Loads a chunk onto the stack, or returns false with the load error.</summary>
    internal bool Load(ReadOnlySpan<byte> data, string chunkName, [NotNullWhen(false)] out string? error)
    {
        if (LuaStack.Load(L, data, Utf8Z(chunkName)) == Ok)
        {
            error = null;
            return true;
        }
        error = LuaToClr.ReadErrorMessage(this, L, -1);
        LuaStack.Pop(L, 1);
        return false;
    }

    // ----- protected calls -----

    internal void PushTraceback() => LuaStack.PushRef(L, _tracebackRef);

    /// <summary>Logs the error of a failed pcall whose message handler sat at <paramref name="top"/>+1 and restores the stack.</summary>
    internal void ReportCallError(int top)
    {
        var message = DescribeMemoryError(LuaToClr.ReadErrorMessage(this, L, -1));
        LuaStack.SetTop(L, top);
        LastError = message;
        _errorThrottle.Report(message);
    }

    internal static void LogError(string message) => EngineDebug.LogError(message);

    internal static void LogWarning(string message) => EngineDebug.LogWarning(message);

    // ----- registry references -----

    internal int Ref() => LuaStack.Ref(L);

    internal void Unref(int reference)
    {
        if (reference > 0 && !IsDisposed) LuaStack.Unref(L, reference);
    }

    /// <summary>Queues a reference dropped by a finalizer; freed on the main thread.</summary>
    internal void ReleaseLater(int reference) => _releasedRefs.Enqueue(reference);

    /// <summary>Frees references released from finalizers; the frame driver calls this every frame.</summary>
    public void DrainReleased()
    {
        while (_releasedRefs.TryDequeue(out var r)) Unref(r);
    }

    // ----- machinery -----

    private void RunBoot()
    {
        var top = LuaStack.Top(L);
        if (!Load(LuaResources.Read("tarn.lua"), "=tarn", out var error)) throw new InvalidOperationException(error);
        if (LuaStack.Call(L, 0, 1, 0) != Ok) throw new InvalidOperationException(LuaToClr.ReadErrorMessage(this, L, -1));
        LuaStack.PushCopy(L, -1);
        _internalsRef = Ref();
        GetField(-1, "traceback");
        _tracebackRef = Ref();
        GetField(-1, "raise_soon");
        _raiseSoonRef = Ref();
        GetField(-1, "describe");
        _describeRef = Ref();
        LuaStack.SetTop(L, top);
    }

    /// <summary>Pushes field <paramref name="name"/> of the table at <paramref name="index"/> (raw).</summary>
    internal void GetField(int index, string name) => LuaStack.GetField(L, index, name);

    /// <summary>Sets field <paramref name="name"/> of the table at <paramref name="index"/> to the value on top (raw), popping it.</summary>
    internal void SetField(int index, string name) => LuaStack.SetField(L, index, name);

    /// <summary>Pushes a helper of the boot table.</summary>
    internal void PushInternal(string name)
    {
        LuaStack.PushRef(L, _internalsRef);
        GetField(-1, name);
        LuaStack.Remove(L, -2);
    }

    /// <summary>Calls the function below <paramref name="nargs"/> arguments on the top; errors become exceptions (set-up code only).</summary>
    internal void CallInternal(int nargs, int nresults)
    {
        var fn = LuaStack.Top(L) - nargs;
        PushTraceback();
        LuaStack.Insert(L, fn);
        if (LuaStack.Call(L, nargs, nresults, fn) != Ok)
        {
            var message = LuaToClr.ReadErrorMessage(this, L, -1);
            LuaStack.SetTop(L, fn - 1);
            throw new InvalidOperationException(message);
        }
        LuaStack.Remove(L, fn);
    }

    /// <summary>
    /// Pushes the C closure that calls <paramref name="callable"/>; its failures raise Lua errors at the calling
    /// script's line. The <paramref name="upvalues"/> values on top of the stack become its upvalues 2 and on.
    /// </summary>
    internal void PushCallable(LuaCallable callable, int upvalues = 0)
    {
        ClrToLua.PushInteger(L, Number(callable));
        if (upvalues > 0) LuaStack.Insert(L, -upvalues - 1);
        ClrToLua.PushClosure(L, CallFunction, upvalues + 1);
    }

    /// <summary>The callable's number in its closures; it stays callable as long as the state.</summary>
    internal int Number(LuaCallable callable)
    {
        if (callable.Number == 0) _callables.Add(callable);
        return callable.TakeNumber();
    }

    /// <summary>
    /// Has the thread <paramref name="L"/> raise <paramref name="message"/> at its next instruction, placed at the line
    /// of the function <paramref name="level"/> levels up (2: the function a hook interrupted).
    /// </summary>
    internal void RaiseSoon(IntPtr L, string message, int level)
    {
        LuaStack.PushRef(L, _raiseSoonRef);
        ClrToLua.PushString(L, message);
        ClrToLua.PushInteger(L, level);
        if (LuaStack.Call(L, 2, 0, 0) != Ok)
        {
            LogError(message);
            LuaStack.Pop(L, 1);
        }
    }

    internal static byte[] Utf8Z(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        tarnlua_close(L);
        foreach (var c in _callables) c.ReleaseNumber();
        _callables.Clear();
        Objects.Clear();
        _self.Free();
    }
}
