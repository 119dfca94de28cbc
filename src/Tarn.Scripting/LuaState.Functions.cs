using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

public sealed partial class LuaState
{
    /// <summary>
    /// The function named <paramref name="name"/>: a global, or with one point "Table.Field" the field of a
    /// global table. Null (with the missing-function log line) when there is none. The caller disposes it.
    /// </summary>
    public LuaFunction? GetFunction(string name, bool logMissing = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfDisposed();
        DrainReleased();
        var top = LuaStack.Top(L);
        PushTraceback();
        PushInternal("lookup");
        ClrToLua.PushString(L, name);
        if (LuaStack.Call(L, 1, 1, top + 1) != Ok)
        {
            ReportCallError(top);
            return null;
        }
        if (LuaToClr.TypeOf(L, -1) != (int)LuaType.Function)
        {
            LuaStack.SetTop(L, top);
            if (logMissing) LogWarning(MissingFunctionMessage(name));
            return null;
        }
        var function = new LuaFunction(this, Ref(), name);
        LuaStack.SetTop(L, top);
        return function;
    }

    /// <summary>The missing-function log line.</summary>
    public static string MissingFunctionMessage(string name) => $"Lua function {name} does not exist";

    /// <summary>
    /// Calls the global function whose name is held by <paramref name="key"/> with up to two numbers, when it is
    /// defined; the frame driver's per-frame path (no allocation).
    /// </summary>
    internal void CallGlobalIfDefined(LuaGlobalKey key, int nargs, double a1, double a2)
    {
        var top = LuaStack.Top(L);
        PushTraceback();
        LuaStack.PushGlobals(L);
        LuaStack.PushRef(L, key.Reference);
        LuaStack.Get(L, -2);
        if (LuaToClr.TypeOf(L, -1) != (int)LuaType.Function)
        {
            LuaStack.SetTop(L, top);
            return;
        }
        LuaStack.Remove(L, -2);
        if (nargs > 0) ClrToLua.PushNumber(L, a1);
        if (nargs > 1) ClrToLua.PushNumber(L, a2);
        if (WatchedCall(L, nargs, 0, top + 1, key.Name) != Ok)
        {
            ReportCallError(top);
            return;
        }
        LuaStack.SetTop(L, top);
    }

    /// <summary>A name kept in the registry, so looking it up each frame hashes nothing.</summary>
    internal LuaGlobalKey Key(string name)
    {
        ClrToLua.PushString(L, name);
        return new LuaGlobalKey(Ref(), name);
    }
}
