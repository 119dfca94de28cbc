using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

/// <summary>
/// What __newindex does with a key that has no setter. The __index and __newindex themselves are the C helper's:
/// a method lookup never leaves the VM, and only an accessor's own callable runs in C#.
/// </summary>
internal static class LuaFieldAccess
{
    // Upvalues of the __newindex closure this runs under: after the setters table and this callable's number,
    // the getters table and the class name.
    private const int Getters = 3, ClassName = 4;

    public static LuaCallable NewIndex(LuaState state) => new(state, "__newindex", NoSetter);

    private static int NoSetter(LuaState s, IntPtr L)
    {
        LuaStack.PushCopy(L, 2);
        var readOnly = LuaStack.Get(L, UpvalueIndex(Getters)) != (int)LuaType.Nil;
        var name = LuaToClr.ReadString(s, L, UpvalueIndex(ClassName));
        var key = LuaToClr.TypeOf(L, 2) is (int)LuaType.String or (int)LuaType.Number ? LuaToClr.ReadString(s, L, 2) : LuaToClr.TypeName(L, 2);
        throw new LuaScriptException(readOnly ? $"property '{key}' of {name} is read-only" : $"{name} has no member '{key}' to set");
    }
}
