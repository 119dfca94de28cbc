using Tarn.Engine;
using Tarn.Scripting;

namespace TarnCore;

/// <summary>The resource facade, the static data cursor, the language type and text assets as scripts see them.</summary>
public static class ResourceLuaClasses
{
    public static IEnumerable<LuaClass> All { get; } = new[]
    {
        // Every non-generic operation of the facade; the generic loads stay with the game code.
        LuaClass.InModule(typeof(ResourceLoad), CoreLuaClasses.Module),
        LuaClass.InModule<SQLiteStaticReader>(CoreLuaClasses.Module),
        LuaClass.InModule<LanguageType>(CoreLuaClasses.Module),
        // What LoadTextAsset hands out; an engine class, so a global like the others.
        LuaClass.Global<TextAsset>(nameof(TextAsset.Text)),
    };
}
