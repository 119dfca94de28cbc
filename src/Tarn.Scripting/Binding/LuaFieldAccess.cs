using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;
using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

/// <summary>
/// The __index and __newindex of bound classes, one C call per access. Upvalues of __index: the methods
/// table, the getters table; of __newindex (after its callable): the setters table, the getters table, the
/// class name. Getters and setters are handles on their callables (light userdata), run in place.
/// </summary>
internal static unsafe class LuaFieldAccess
{
    private const int First = 2;

    /// <summary>Pops the methods and getters tables and pushes the __index function over them.</summary>
    public static void PushIndex(IntPtr L) => lua_pushcclosure(L, &Index, 2);

    public static LuaCallable NewIndex(LuaState state) => new(state, "__newindex", NewIndexField) { RaisesSoon = true };

    // Its own entry point: finding a method touches no managed object at all.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Index(IntPtr L)
    {
        lua_pushvalue(L, 2);
        if (lua_rawget(L, UpvalueIndex(1)) != (int)LuaType.Nil) return 1;
        lua_pop(L, 1);
        lua_pushvalue(L, 2);
        if (lua_rawget(L, UpvalueIndex(2)) != (int)LuaType.LightUserData) return 1;
        LuaCallable getter = null;
        try
        {
            getter = Callable(L);
            lua_pop(L, 1);
            return getter.Invoke(L);
        }
        catch (Exception e)
        {
            if (getter == null) return 0;
            lua_checkstack(L, 3);
            getter.State.RaiseSoon(L, LuaCallable.Describe(getter.Name, e));
            return 0;
        }
    }

    private static int NewIndexField(LuaState s, IntPtr L)
    {
        lua_pushvalue(L, 2);
        if (lua_rawget(L, UpvalueIndex(First)) == (int)LuaType.LightUserData)
        {
            var setter = Callable(L);
            lua_pop(L, 1);
            return Run(setter, L);
        }
        lua_pushvalue(L, 2);
        var readOnly = lua_rawget(L, UpvalueIndex(First + 1)) != (int)LuaType.Nil;
        var name = LuaToClr.ReadString(s, L, UpvalueIndex(First + 2));
        var key = lua_type(L, 2) is (int)LuaType.String or (int)LuaType.Number ? LuaToClr.ReadString(s, L, 2) : LuaToClr.TypeName(L, 2);
        throw new LuaScriptException(readOnly ? $"property '{key}' of {name} is read-only" : $"{name} has no member '{key}' to set");
    }

    /// <summary>Runs an accessor; its failure is told under the accessor's own name.</summary>
    private static int Run(LuaCallable accessor, IntPtr L)
    {
        try
        {
            return accessor.Invoke(L);
        }
        catch (Exception e) when (e is not LuaScriptException)
        {
            throw new LuaScriptException(LuaCallable.Describe(accessor.Name, e));
        }
    }

    private static LuaCallable Callable(IntPtr L) => (LuaCallable)GCHandle.FromIntPtr(lua_touserdata(L, -1)).Target!;
}
