
namespace Tarn.Scripting;

/// <summary>A handle on a Lua table passed where a parameter takes any value; fields are read raw.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaState state, int reference) : base(state, reference) { }

    public object? this[string key] => Get(key);

    public object? this[long index] => Get(index);

    /// <summary>The length of the array part.</summary>
    public int Length
    {
        get
        {
            if (IsReleased) return 0;
            var L = State.L;
            LuaStack.PushRef(L, Reference);
            var n = LuaToClr.Length(L, -1);
            LuaStack.Pop(L, 1);
            return n;
        }
    }

    /// <summary>Every key and value, in the table's traversal order (read raw, nested tables as handles).</summary>
    public List<KeyValuePair<object?, object?>> Pairs()
    {
        var pairs = new List<KeyValuePair<object?, object?>>();
        if (IsReleased) return pairs;
        var L = State.L;
        LuaStack.PushRef(L, Reference);
        ClrToLua.PushNil(L);
        while (LuaStack.Next(L, -2))
        {
            // Copy the key before reading it, so reading never changes the key lua_next continues from.
            LuaStack.PushCopy(L, -2);
            var key = LuaToClr.ReadAny(State, L, -1);
            var value = LuaToClr.ReadAny(State, L, -2);
            LuaStack.Pop(L, 2);
            pairs.Add(new KeyValuePair<object?, object?>(key, value));
        }
        LuaStack.Pop(L, 1);
        return pairs;
    }

    private object? Get(object key)
    {
        if (IsReleased) return null;
        var L = State.L;
        LuaStack.PushRef(L, Reference);
        ClrToLua.PushAny(State, L, key);
        LuaStack.Get(L, -2);
        var value = LuaToClr.ReadAny(State, L, -1);
        LuaStack.Pop(L, 2);
        return value;
    }
}
