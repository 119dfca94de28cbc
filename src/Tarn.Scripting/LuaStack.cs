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

    /// <summary>Room for <paramref name="n"/> more values.</summary>
    public static void Reserve(IntPtr L, int n) => lua_checkstack(L, n);

    // ----- balance checks (debug builds) -----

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
