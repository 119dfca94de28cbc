using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

/// <summary>What a delegate made from a Lua function calls: push the arguments, protected call, read the result.</summary>
internal sealed class LuaDelegateTarget
{
    public LuaDelegateTarget(LuaFunction function) => Function = function;

    public LuaFunction Function { get; }

    public LuaState State => Function.State;

    public IntPtr L => Function.State.L;

    /// <summary>Pushes the message handler and the function; -1 when the function was released.</summary>
    public int Begin()
    {
        if (Function.IsReleased) return -1;
        var L = State.L;
        var top = lua_gettop(L);
        lua_checkstack(L, 24);
        State.PushTraceback();
        lua_rawgeti(L, RegistryIndex, Function.Reference);
        return top;
    }

    public void End(int top, int nargs)
    {
        if (top < 0) return;
        var L = State.L;
        if (lua_pcall(L, nargs, 0, top + 1) != Ok)
        {
            State.ReportCallError(top);
            return;
        }
        lua_settop(L, top);
    }

    /// <summary>A failed call or a result that does not convert gives the default value.</summary>
    public TResult End<TResult>(int top, int nargs)
    {
        if (top < 0) return default;
        var L = State.L;
        if (lua_pcall(L, nargs, 1, top + 1) != Ok)
        {
            State.ReportCallError(top);
            return default;
        }
        try
        {
            return LuaToClr.Read<TResult>(State, L, -1);
        }
        catch (LuaArgumentException e)
        {
            LuaState.LogError($"Lua callback result: {e.Message}");
            return default;
        }
        finally
        {
            lua_settop(L, top);
        }
    }
}
