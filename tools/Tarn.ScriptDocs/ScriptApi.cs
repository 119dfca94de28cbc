namespace Tarn.ScriptDocs;

/// <summary>The script API description the binding generator made from the same lists the game binds.</summary>
public static class ScriptApi
{
    public static string Json() => TarnCore.ScriptApiDescription.Json;
}
