using Tarn.Scripting;

namespace TarnCore;

/// <summary>The resource facade, the static data cursor and the language type as scripts see them.</summary>
public static class ResourceLuaClasses
{
    public static IEnumerable<LuaClass> All { get; } = new[]
    {
        // Every non-generic operation of the facade; the generic loads stay with the game code.
        LuaClass.InModule(typeof(ResourceLoad), CoreLuaClasses.Module),
        LuaClass.InModule<SQLiteStaticReader>(CoreLuaClasses.Module),
        LuaClass.InModule<LanguageType>(CoreLuaClasses.Module),
    };
}
