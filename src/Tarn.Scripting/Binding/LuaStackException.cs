namespace Tarn.Scripting;

/// <summary>A binding that left the Lua stack other than its arguments and then its results, or asked it for more room than it has: a fault of the binding itself.</summary>
internal sealed class LuaStackException : Exception
{
    public LuaStackException(string message) : base(message) { }
}
