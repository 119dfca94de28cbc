namespace Tarn.Scripting;

/// <summary>
/// What an <see cref="ILuaPushable"/> builds its value with: new tables, plain values and raw sets into the table
/// just below. Every call checks the stack it works on, so a wrong sequence is an exception and never reaches
/// below the values this writer pushed.
/// </summary>
public ref struct LuaValueWriter
{
    private readonly IntPtr _l;
    private readonly int _base;

    internal LuaValueWriter(IntPtr L)
    {
        _l = L;
        _base = LuaStack.Top(L);
    }

    // The values this writer has on the stack now.
    private readonly int Count => LuaStack.Top(_l) - _base;

    /// <summary>Pushes a new table, sized for the elements and fields it will get when they are known.</summary>
    public void NewTable(int arrayCount = 0, int fieldCount = 0)
    {
        // A table under construction holds a key and a value above it, and may get a table of its own there.
        Reserve(3);
        ClrToLua.PushNewTable(_l, Math.Max(0, arrayCount), Math.Max(0, fieldCount));
    }

    public void Nil()
    {
        Reserve(1);
        ClrToLua.PushNil(_l);
    }

    public void Boolean(bool value)
    {
        Reserve(1);
        ClrToLua.PushBool(_l, value);
    }

    public void Integer(long value)
    {
        Reserve(1);
        ClrToLua.PushInteger(_l, value);
    }

    public void Number(double value)
    {
        Reserve(1);
        ClrToLua.PushNumber(_l, value);
    }

    /// <summary>Pushes a string of these UTF-8 bytes as they are.</summary>
    public void String(scoped ReadOnlySpan<byte> utf8)
    {
        Reserve(1);
        ClrToLua.PushUtf8(_l, utf8);
    }

    /// <summary>Pushes a string (nil for null).</summary>
    public void String(string value)
    {
        Reserve(1);
        ClrToLua.PushString(_l, value);
    }

    /// <summary>Pops a key and a value (the value on top) into the table below them; a nil value removes the key.</summary>
    public void SetField()
    {
        Expect(3, -3);
        if (LuaToClr.IsAbsent(_l, -2)) throw new InvalidOperationException("a table key is nil");
        LuaStack.Set(_l, -3);
    }

    /// <summary>Pops the value on top into element <paramref name="n"/> of the table below it.</summary>
    public void SetElement(long n)
    {
        Expect(2, -2);
        LuaStack.SetAt(_l, -2, n);
    }

    private readonly void Reserve(int n)
    {
        if (!LuaStack.TryReserve(_l, n)) throw new InvalidOperationException("no room on the Lua stack for " + n + " more value(s)");
    }

    private readonly void Expect(int values, int table)
    {
        if (Count < values) throw new InvalidOperationException("a raw set needs " + values + " values of this value on the stack, there are " + Count);
        if (LuaToClr.TypeOf(_l, table) != (int)KeraLua.LuaType.Table) throw new InvalidOperationException("a raw set needs a table below its values");
    }
}
