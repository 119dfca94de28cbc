namespace Tarn.Scripting;

/// <summary>An error for the script, raised with this exact message (no member name added).</summary>
internal sealed class LuaScriptException : Exception
{
    public LuaScriptException(string message) : base(message) { }
}
