using Tarn.Scripting;
using TarnCore;

namespace Tarn.ScriptDocs;

/// <summary>The script API description of the game's bound classes, read from the same lists the game binds.</summary>
public static class ScriptApi
{
    public static string Json() => LuaApiDescription.Describe(LuaBinder.Classes);
}
