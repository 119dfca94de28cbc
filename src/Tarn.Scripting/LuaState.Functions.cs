using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

public sealed partial class LuaState
{
    /// <summary>
    /// The function named <paramref name="name"/>: a global, or with one point "Table.Field" the field of a
    /// global table. Null (with the missing-function log line) when there is none. The caller disposes it.
    /// </summary>
    public LuaFunction GetFunction(string name, bool logMissing = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfDisposed();
        DrainReleased();
        var top = lua_gettop(L);
        PushTraceback();
        PushInternal("lookup");
        ClrToLua.PushString(L, name);
        if (lua_pcall(L, 1, 1, top + 1) != Ok)
        {
            ReportCallError(top);
            return null;
        }
        if (lua_type(L, -1) != (int)KeraLua.LuaType.Function)
        {
            lua_settop(L, top);
            if (logMissing) LogWarning(MissingFunctionMessage(name));
            return null;
        }
        var function = new LuaFunction(this, Ref(), name);
        lua_settop(L, top);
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
        var top = lua_gettop(L);
        PushTraceback();
        lua_pushglobaltable(L);
        lua_rawgeti(L, RegistryIndex, key.Reference);
        lua_rawget(L, -2);
        if (lua_type(L, -1) != (int)KeraLua.LuaType.Function)
        {
            lua_settop(L, top);
            return;
        }
        lua_remove(L, -2);
        if (nargs > 0) lua_pushnumber(L, a1);
        if (nargs > 1) lua_pushnumber(L, a2);
        if (WatchedCall(L, nargs, 0, top + 1, key.Name) != Ok)
        {
            ReportCallError(top);
            return;
        }
        lua_settop(L, top);
    }

    /// <summary>A name kept in the registry, so looking it up each frame hashes nothing.</summary>
    internal LuaGlobalKey Key(string name)
    {
        ClrToLua.PushString(L, name);
        return new LuaGlobalKey(Ref(), name);
    }
}
