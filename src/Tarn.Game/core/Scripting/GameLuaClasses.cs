using Tarn.Scripting;

namespace TarnCore;

/// <summary>The game's own classes as scripts see them, under the <c>TarnGame</c> module.</summary>
public static class GameLuaClasses
{
    public const string Module = "TarnGame";

    public static IEnumerable<LuaClass> All { get; } = new[]
    {
        LuaClass.InModule<SceneName>(Module),
    };
}
