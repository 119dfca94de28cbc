using System.Runtime.InteropServices;

namespace Tarn.Scripting;

/// <summary>
/// The Lua C API as this layer uses it: the only class that calls into the core directly. Calls that
/// neither allocate nor run metamethods skip the GC transition; anything that may run a collection
/// (and so a __gc back into managed code) keeps it.
/// </summary>
internal static unsafe class LuaApi
{
    private const string Lib = LuaLibrary.Name;

    public const int RegistryIndex = -1001000;
    public const int RidxMainThread = 1;
    public const int RidxGlobals = 2;
    public const int MultRet = -1;
    public const int Ok = 0;

    public static int UpvalueIndex(int i) => RegistryIndex - i;

    // ----- stack -----

    [DllImport(Lib), SuppressGCTransition] public static extern int lua_gettop(IntPtr L);
    /// <summary>
    /// Lowering the top closes to-be-closed slots only of the running C function (Lua 5.4.3 and later), and this
    /// layer marks none: it runs no Lua code, so it skips the transition.
    /// </summary>
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_absindex(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rotate(IntPtr L, int idx, int n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_copy(IntPtr L, int from, int to);
    /// <summary>Growing the stack reallocates it but never runs a collection step or a finalizer.</summary>
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_checkstack(IntPtr L, int n);

    // ----- reads -----

    [DllImport(Lib), SuppressGCTransition] public static extern int lua_type(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern double lua_tonumberx(IntPtr L, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern long lua_tointegerx(IntPtr L, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_toboolean(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isinteger(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_touserdata(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_topointer(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern ulong lua_rawlen(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawequal(IntPtr L, int a, int b);
    /// <summary>Converts numbers in place (allocates a string), so it keeps the transition.</summary>
    [DllImport(Lib)] public static extern byte* lua_tolstring(IntPtr L, int idx, nuint* len);

    // ----- pushes -----

    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnil(IntPtr L);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr L, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);
    [DllImport(Lib)] public static extern byte* lua_pushlstring(IntPtr L, byte* s, nuint len);
    [DllImport(Lib)] public static extern void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
    [DllImport(Lib)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Lib)] public static extern IntPtr lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);

    // ----- tables (raw access only: metamethods could raise an error across managed frames) -----

    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawget(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawgeti(IntPtr L, int idx, long n);
    [DllImport(Lib)] public static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_rawseti(IntPtr L, int idx, long n);
    [DllImport(Lib)] public static extern int lua_next(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_getmetatable(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int lua_setmetatable(IntPtr L, int idx);

    // ----- calls, chunks, references -----

    [DllImport(Lib)] public static extern int lua_pcallk(IntPtr L, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);
    [DllImport(Lib)] public static extern int luaL_loadbufferx(IntPtr L, byte* buff, nuint size, byte* name, byte* mode);
    [DllImport(Lib)] public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Lib)] public static extern void luaL_unref(IntPtr L, int t, int r);
    [DllImport(Lib)] public static extern void luaL_requiref(IntPtr L, byte* modname, IntPtr openf, int glb);

    // ----- hooks -----

    public const int MaskCount = 1 << 3;

    [DllImport(Lib), SuppressGCTransition] public static extern void lua_sethook(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void> f, int mask, int count);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawgetp(IntPtr L, int idx, IntPtr p);
    [DllImport(Lib)] public static extern void lua_rawsetp(IntPtr L, int idx, IntPtr p);

    // ----- the layer's C helper (native/tarnlua): the closures that reach the bindings -----

    [DllImport(LuaLibrary.HelperName), SuppressGCTransition] private static extern void tarnlua_set_entry(delegate* unmanaged[Cdecl]<IntPtr, int, int> entry);

    // The state with a capped heap (native/tarnlua/heap.c).
    [DllImport(LuaLibrary.HelperName)] public static extern IntPtr tarnlua_newstate(nuint limit);
    [DllImport(LuaLibrary.HelperName)] public static extern void tarnlua_close(IntPtr L);
    [DllImport(LuaLibrary.HelperName), SuppressGCTransition] public static extern void tarnlua_set_heap_limit(IntPtr L, nuint limit);
    [DllImport(LuaLibrary.HelperName), SuppressGCTransition] public static extern nuint tarnlua_heap_used(IntPtr L);
    [DllImport(LuaLibrary.HelperName), SuppressGCTransition] public static extern nuint tarnlua_heap_refused(IntPtr L);
    [DllImport(Lib)] public static extern void luaL_openlibs(IntPtr L);
    // lua_gc is variadic; the two options used here take no further argument.
    [DllImport(Lib)] public static extern int lua_gc(IntPtr L, int what);
    public const int GcCollect = 2;

    /// <summary>A bound callable; upvalue 1 its number.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> CallFunction { get; private set; }

    /// <summary>Instances' __index; upvalue: the index table (name to method, or to a getter's callable number).</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> IndexFunction { get; private set; }

    /// <summary>__newindex; upvalues: the setters table, the number of the callable for other keys, that one's upvalues.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> NewIndexFunction { get; private set; }

    /// <summary>The string library's pattern functions that the helper bounds by a step budget.</summary>
    public static readonly string[] PatternFunctionNames = ["find", "match", "gmatch", "gsub"];

    /// <summary>The helper's bounded pattern functions, by the string library's name.</summary>
    public static List<(string Name, IntPtr Function)> PatternFunctions { get; } = new();

    /// <summary>Takes the helper's closures and hands it the managed entry every one of them calls.</summary>
    internal static void BindHelper(IntPtr library)
    {
        CallFunction = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(library, "tarnlua_call");
        IndexFunction = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(library, "tarnlua_index");
        NewIndexFunction = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(library, "tarnlua_newindex");
        foreach (var name in PatternFunctionNames)
            PatternFunctions.Add((name, NativeLibrary.GetExport(library, "tarnlua_str_" + name)));
        tarnlua_set_entry(&LuaCallable.Enter);
    }

    // ----- helpers over the macros of lua.h -----

    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    public static void lua_remove(IntPtr L, int idx)
    {
        lua_rotate(L, idx, -1);
        lua_pop(L, 1);
    }

    public static void lua_insert(IntPtr L, int idx) => lua_rotate(L, idx, 1);

    public static int lua_pcall(IntPtr L, int nargs, int nresults, int msgh) => lua_pcallk(L, nargs, nresults, msgh, IntPtr.Zero, IntPtr.Zero);

    public static void lua_pushglobaltable(IntPtr L) => _ = lua_rawgeti(L, RegistryIndex, RidxGlobals);
}
