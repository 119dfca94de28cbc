
/*
 * Makes the two callables that convert between a bound enumeration's values and Lua integers, each
 * closing over its enum type.
 */
namespace Tarn.Scripting;

/// <summary>The functions every bound enumeration has: "IntToEnum" on the class, "ToInt" on its values.</summary>
internal static class LuaEnums
{
    public static LuaCallable IntToEnum(LuaState state, Type enumType) =>
        new(state, enumType.Name + ".IntToEnum", (s, L) =>
        {
            var value = LuaToClr.ReadInt64(s, L, 1);
            // Enum.ToObject also accepts a number that no member names.
            s.Objects.Push(L, LuaEnumValues.Canonical(Enum.ToObject(enumType, value)));
            return 1;
        });

    public static LuaCallable ToInt(LuaState state, Type enumType) =>
        new(state, enumType.Name + ".ToInt", (s, L) =>
        {
            var value = s.Objects.Get(L, 1);
            // The type must match exactly: Convert.ToInt64 would accept another enum's value too.
            if (value == null || value.GetType() != enumType) throw new LuaArgumentException(1, $"{enumType.Name} expected as self");
            ClrToLua.PushInteger(L, Convert.ToInt64(value));
            return 1;
        });
}
