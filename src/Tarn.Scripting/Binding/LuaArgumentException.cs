namespace Tarn.Scripting;

/// <summary>An argument from Lua that the bound member cannot take; becomes a "bad argument" Lua error.</summary>
internal sealed class LuaArgumentException : Exception
{
    public LuaArgumentException(int index, string message) : base(message) => Index = index;

    public int Index { get; }
}
