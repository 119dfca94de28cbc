namespace Tarn.Scripting;

/// <summary>Sets of Lua value types, for matching arguments against overloads.</summary>
[Flags]
internal enum LuaTypeMask
{
    Nil = 1,
    Boolean = 2,
    Number = 4,
    String = 8,
    Table = 16,
    Function = 32,
    UserData = 64,
    Other = 128,
    Any = 255,
}
