using System.Collections;
using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

/// <summary>
/// What makes a list object walk like a Lua sequence: "#list" is its count and "list[n]" its n-th element from 1,
/// so "ipairs" works; "get_Item" stays the list's own, from 0.
/// </summary>
internal static class LuaLists
{
    public static bool IsList(Type type) => typeof(IList).IsAssignableFrom(type) && !type.IsArray;

    public static LuaCallable Length(LuaState state) =>
        new(state, "list.__len", (s, L) =>
        {
            ClrToLua.PushInteger(L, Self(s, L).Count);
            return 1;
        });

    /// <summary>The element at a 1-based position, or nil past either end (where "ipairs" stops).</summary>
    public static LuaCallable Element(LuaState state) =>
        new(state, "list.__index", (s, L) =>
        {
            var list = Self(s, L);
            var n = LuaToClr.ReadInt64(s, L, 2);
            if (n < 1 || n > list.Count) lua_pushnil(L);
            else ClrToLua.PushAny(s, L, list[(int)(n - 1)]);
            return 1;
        });

    private static IList Self(LuaState s, IntPtr L) => s.Objects.Get(L, 1) as IList ?? throw new LuaArgumentException(1, "list expected as self");
}
