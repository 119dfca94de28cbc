using System.Diagnostics;
using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

/// <summary>
/// The stack work of the layer beyond reading and pushing values: the top, registry references, raw fields,
/// chunks and protected calls, and the balance checks of debug builds.
/// </summary>
internal static unsafe class LuaStack
{
    // ----- the top -----

    public static int Top(IntPtr L) => lua_gettop(L);

    public static void SetTop(IntPtr L, int top) => lua_settop(L, top);

    public static void Pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    /// <summary>Room for <paramref name="n"/> more values; pushing past a stack that could not grow would corrupt memory.</summary>
    public static void Reserve(IntPtr L, int n)
    {
        if (lua_checkstack(L, n) == 0) throw new LuaStackException($"the Lua stack cannot grow by {n} values");
    }

    /// <summary>Room for <paramref name="n"/> more values; false when the stack cannot grow that far.</summary>
    public static bool TryReserve(IntPtr L, int n) => lua_checkstack(L, n) != 0;

    public static int Absolute(IntPtr L, int index) => lua_absindex(L, index);

    /// <summary>Pushes a copy of the value at <paramref name="index"/>.</summary>
    public static void PushCopy(IntPtr L, int index) => lua_pushvalue(L, index);

    /// <summary>Moves the top value down to <paramref name="index"/>.</summary>
    public static void Insert(IntPtr L, int index) => lua_insert(L, index);

    public static void Remove(IntPtr L, int index) => lua_remove(L, index);

    // ----- the registry -----

    /// <summary>Pops the top value into the registry and returns its reference.</summary>
    public static int Ref(IntPtr L) => luaL_ref(L, RegistryIndex);

    public static void Unref(IntPtr L, int reference) => luaL_unref(L, RegistryIndex, reference);

    /// <summary>Pushes the value of a registry reference (or any integer registry key).</summary>
    public static void PushRef(IntPtr L, int reference) => _ = lua_rawgeti(L, RegistryIndex, reference);

    /// <summary>Pops the top value into registry slot <paramref name="reference"/>.</summary>
    public static void SetRef(IntPtr L, int reference) => lua_rawseti(L, RegistryIndex, reference);

    public static void PushGlobals(IntPtr L) => lua_pushglobaltable(L);

    /// <summary>A pointer kept in the registry under a pointer key (shared by every thread of the state).</summary>
    public static void SetRegistryPointer(IntPtr L, IntPtr key, IntPtr value)
    {
        lua_pushlightuserdata(L, value);
        lua_rawsetp(L, RegistryIndex, key);
    }

    public static IntPtr RegistryPointer(IntPtr L, IntPtr key)
    {
        _ = lua_rawgetp(L, RegistryIndex, key);
        var value = lua_touserdata(L, -1);
        lua_pop(L, 1);
        return value;
    }

    // ----- raw table access (metamethods could raise an error across managed frames) -----

    /// <summary>Pushes field <paramref name="name"/> of the table at <paramref name="index"/>; returns its Lua type.</summary>
    public static int GetField(IntPtr L, int index, string name)
    {
        index = lua_absindex(L, index);
        ClrToLua.PushString(L, name);
        return lua_rawget(L, index);
    }

    /// <summary>Sets field <paramref name="name"/> of the table at <paramref name="index"/> to the value on top, popping it.</summary>
    public static void SetField(IntPtr L, int index, string name)
    {
        index = lua_absindex(L, index);
        ClrToLua.PushString(L, name);
        lua_insert(L, -2);
        lua_rawset(L, index);
    }

    /// <summary>Pops a key and pushes its value in the table at <paramref name="index"/>; returns its Lua type.</summary>
    public static int Get(IntPtr L, int index) => lua_rawget(L, index);

    /// <summary>Pops a key and a value (the value on top) into the table at <paramref name="index"/>.</summary>
    public static void Set(IntPtr L, int index) => lua_rawset(L, index);

    /// <summary>Pushes element <paramref name="n"/> of the table at <paramref name="index"/>; returns its Lua type.</summary>
    public static int GetAt(IntPtr L, int index, long n) => lua_rawgeti(L, index, n);

    /// <summary>Pops the top value into element <paramref name="n"/> of the table at <paramref name="index"/>.</summary>
    public static void SetAt(IntPtr L, int index, long n) => lua_rawseti(L, index, n);

    /// <summary>The next key and value after the key on top (popped); false at the end, with nothing pushed.</summary>
    public static bool Next(IntPtr L, int index) => lua_next(L, index) != 0;

    /// <summary>Pops a table and makes it the metatable of the value at <paramref name="index"/>.</summary>
    public static void SetMetatable(IntPtr L, int index) => _ = lua_setmetatable(L, index);

    /// <summary>Pushes the metatable of the value at <paramref name="index"/>; false, with nothing pushed, when it has none.</summary>
    public static bool PushMetatable(IntPtr L, int index) => lua_getmetatable(L, index) != 0;

    // ----- chunks and calls -----

    /// <summary>Loads a text chunk (precompiled bytecode can crash the core) onto the stack; returns the status.</summary>
    public static int Load(IntPtr L, ReadOnlySpan<byte> data, byte[] chunkNameZ)
    {
        fixed (byte* p = data)
        fixed (byte* n = chunkNameZ)
        fixed (byte* mode = "t"u8)
        {
            return luaL_loadbufferx(L, p, (nuint)data.Length, n, mode);
        }
    }

    /// <summary>A protected call of the function below <paramref name="nargs"/> arguments; returns the status.</summary>
    public static int Call(IntPtr L, int nargs, int nresults, int handler) => lua_pcall(L, nargs, nresults, handler);

    /// <summary>Opens a C module by its opener, leaving it in package.loaded (not as a global).</summary>
    public static void Require(IntPtr L, byte[] moduleNameZ, IntPtr opener)
    {
        fixed (byte* name = moduleNameZ) luaL_requiref(L, name, opener, 0);
        lua_pop(L, 1);
    }

    public static void SetHook(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void> hook, int mask, int count) =>
        lua_sethook(L, hook, mask, count);

    // ----- balance checks (debug builds) -----

    /// <summary>Before a call from C#: the message handler, the function and its arguments above <paramref name="top"/>.</summary>
    [Conditional("DEBUG")]
    public static void CheckCallArguments(IntPtr L, string? function, int top, int nargs)
    {
        var now = lua_gettop(L);
        if (now != top + 2 + nargs)
            throw new LuaStackException($"Lua stack unbalanced before calling {function ?? "a Lua function"}: {nargs} argument(s) should leave {top + 2 + nargs} value(s), there are {now}");
    }

    [Conditional("DEBUG")]
    public static void BeginBalanceCheck(IntPtr L, ref int top) => top = lua_gettop(L);

    /// <summary>After a binding ran: its arguments are still there with exactly its results above them.</summary>
    [Conditional("DEBUG")]
    public static void EndBalanceCheck(IntPtr L, string member, int argumentsIn, int resultsOut, int expectedResults) =>
        VerifyBalance(member, argumentsIn, lua_gettop(L), resultsOut, expectedResults);

    /// <summary>The check itself, in every build: throws <see cref="LuaStackException"/> naming <paramref name="member"/>.</summary>
    public static void VerifyBalance(string member, int argumentsIn, int top, int resultsOut, int expectedResults)
    {
        if (resultsOut >= 0 && top == argumentsIn + resultsOut && (expectedResults < 0 || resultsOut == expectedResults)) return;
        var expected = expectedResults < 0 ? resultsOut : expectedResults;
        throw new LuaStackException(
            $"Lua stack unbalanced by {member}: {argumentsIn} argument(s) in and {expected} result(s) out should leave {argumentsIn + expected} value(s), it left {top} and reported {resultsOut} result(s)");
    }
}
