namespace Tarn.Scripting;

/// <summary>
/// A CLR value that builds its own Lua value when it is pushed (decoded data written straight from its bytes,
/// say) instead of being converted by its type or reaching scripts as an object.
/// </summary>
public interface ILuaPushable
{
    /// <summary>Pushes exactly one value through <paramref name="writer"/>, whose calls check that this holds.</summary>
    void Push(ref LuaValueWriter writer);
}
