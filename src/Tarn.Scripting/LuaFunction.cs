using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

/// <summary>
/// A handle on a Lua function. Every call is protected: a Lua error is logged with its traceback and the
/// call reports failure. The typed calls push their arguments without allocating.
/// </summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaState state, int reference, string? name = null) : base(state, reference) => Name = name;

    /// <summary>The name it was looked up by, or null for a function handed over as a value.</summary>
    public string? Name { get; }

    /// <summary>Calls with the arguments and returns all results, or null when the call failed.</summary>
    public object?[]? Invoke(params object?[]? args)
    {
        var top = Begin();
        if (top < 0) return null;
        var L = State.L;
        args ??= Array.Empty<object?>();
        var n = args.Length;
        LuaStack.Reserve(L, n + 2);
        try
        {
            for (var i = 0; i < n; i++) ClrToLua.PushAny(State, L, args[i]);
        }
        catch
        {
            // An argument that cannot be pushed calls nothing and leaves the stack as it was.
            LuaStack.SetTop(L, top);
            throw;
        }
        LuaStack.CheckCallArguments(L, Name, top, n);
        if (State.WatchedCall(L, n, MultRet, top + 1, Name, Reference) != Ok)
        {
            State.ReportCallError(top);
            return null;
        }
        var results = LuaToClr.ReadResults(State, L, top + 2, LuaStack.Top(L));
        LuaStack.SetTop(L, top);
        return results;
    }

    public bool Call() => End(Begin(), 0);

    public bool Call<T1>(T1 a1)
    {
        var top = Begin();
        if (top < 0) return false;
        ClrToLua.Push(State, State.L, a1);
        return End(top, 1);
    }

    public bool Call<T1, T2>(T1 a1, T2 a2)
    {
        var top = Begin();
        if (top < 0) return false;
        var L = State.L;
        ClrToLua.Push(State, L, a1);
        ClrToLua.Push(State, L, a2);
        return End(top, 2);
    }

    public bool Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var top = Begin();
        if (top < 0) return false;
        var L = State.L;
        ClrToLua.Push(State, L, a1);
        ClrToLua.Push(State, L, a2);
        ClrToLua.Push(State, L, a3);
        return End(top, 3);
    }

    public bool Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var top = Begin();
        if (top < 0) return false;
        var L = State.L;
        ClrToLua.Push(State, L, a1);
        ClrToLua.Push(State, L, a2);
        ClrToLua.Push(State, L, a3);
        ClrToLua.Push(State, L, a4);
        return End(top, 4);
    }

    /// <summary>Calls and reads the first result as <typeparamref name="TResult"/>; false when the call failed or the result does not convert.</summary>
    public bool TryInvoke<TResult>(out TResult? result) => End(Begin(), 0, out result);

    /// <summary>Pushes the message handler and the function; returns the old top, or -1 when released.</summary>
    internal int Begin()
    {
        if (IsReleased)
        {
            LuaState.LogWarning("Lua function called after it was released");
            return -1;
        }
        var L = State.L;
        var top = LuaStack.Top(L);
        LuaStack.Reserve(L, 24);
        State.PushTraceback();
        LuaStack.PushRef(L, Reference);
        return top;
    }

    /// <summary>Calls with the <paramref name="nargs"/> arguments pushed after <see cref="Begin"/>, discarding results.</summary>
    internal bool End(int top, int nargs)
    {
        if (top < 0) return false;
        var L = State.L;
        LuaStack.CheckCallArguments(L, Name, top, nargs);
        if (State.WatchedCall(L, nargs, 0, top + 1, Name, Reference) != Ok)
        {
            State.ReportCallError(top);
            return false;
        }
        LuaStack.SetTop(L, top);
        return true;
    }

    /// <summary>Calls and reads the first result; a failed call or a result that does not convert gives false and the default.</summary>
    internal bool End<TResult>(int top, int nargs, out TResult? result)
    {
        result = default;
        if (top < 0) return false;
        var L = State.L;
        LuaStack.CheckCallArguments(L, Name, top, nargs);
        if (State.WatchedCall(L, nargs, 1, top + 1, Name, Reference) != Ok)
        {
            State.ReportCallError(top);
            return false;
        }
        try
        {
            result = LuaToClr.Read<TResult>(State, L, -1);
            return true;
        }
        catch (LuaArgumentException e)
        {
            LuaState.LogError($"Lua function result: {e.Message}");
            return false;
        }
        finally
        {
            LuaStack.SetTop(L, top);
        }
    }
}
