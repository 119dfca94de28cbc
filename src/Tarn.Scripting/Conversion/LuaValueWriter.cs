namespace Tarn.Scripting;

/// <summary>
/// What an <see cref="ILuaPushable"/> builds its value with: new tables, plain values and raw sets into the table
/// just below. Every call checks the values it works on, so a wrong sequence is an exception and never reaches
/// below the values this writer pushed. The writer keeps its own count of them and what the lowest ones are, so the
/// checks rarely need to ask Lua.
/// </summary>
public ref struct LuaValueWriter
{
    // Room on the stack is asked for this many values ahead, not for every value.
    private const int RoomAhead = 32;

    // How many of the lowest values the writer keeps the kind of; above them it asks Lua.
    private const int Kept = 64;

    private readonly IntPtr _l;
    private int _count;
    private int _room;
    private ulong _tables;
    private ulong _notKeys;

    internal LuaValueWriter(IntPtr L) => _l = L;

    /// <summary>Pushes a new table, sized for the elements and fields it will get when they are known.</summary>
    public void NewTable(int arrayCount = 0, int fieldCount = 0)
    {
        // A table under construction holds a key and a value above it, and may get a table of its own there.
        Reserve(3);
        ClrToLua.PushNewTable(_l, Math.Max(0, arrayCount), Math.Max(0, fieldCount));
        Pushed(table: true, key: true);
    }

    public void Nil()
    {
        Reserve(1);
        ClrToLua.PushNil(_l);
        Pushed(table: false, key: false);
    }

    public void Boolean(bool value)
    {
        Reserve(1);
        ClrToLua.PushBool(_l, value);
        Pushed(table: false, key: true);
    }

    public void Integer(long value)
    {
        Reserve(1);
        ClrToLua.PushInteger(_l, value);
        Pushed(table: false, key: true);
    }

    public void Number(double value)
    {
        Reserve(1);
        ClrToLua.PushNumber(_l, value);
        Pushed(table: false, key: !double.IsNaN(value));
    }

    /// <summary>Pushes a string of these UTF-8 bytes as they are.</summary>
    public void String(scoped ReadOnlySpan<byte> utf8)
    {
        Reserve(1);
        ClrToLua.PushUtf8(_l, utf8);
        Pushed(table: false, key: true);
    }

    /// <summary>Pushes a string (nil for null).</summary>
    public void String(string value)
    {
        Reserve(1);
        ClrToLua.PushString(_l, value);
        Pushed(table: false, key: value != null);
    }

    /// <summary>Pops a key and a value (the value on top) into the table below them; a nil value removes the key.</summary>
    public void SetField()
    {
        Expect(3);
        if (!IsKey(_count - 2)) throw new InvalidOperationException("a table key is nil or NaN");
        LuaStack.Set(_l, -3);
        _count -= 2;
    }

    /// <summary>Pops the value on top into element <paramref name="n"/> of the table below it.</summary>
    public void SetElement(long n)
    {
        Expect(2);
        LuaStack.SetAt(_l, -2, n);
        _count--;
    }

    private void Reserve(int n)
    {
        if (_count + n <= _room) return;
        // Room once given stays while the values are there: Lua keeps the stack at least that high.
        if (LuaStack.TryReserve(_l, n + RoomAhead)) _room = _count + n + RoomAhead;
        else if (LuaStack.TryReserve(_l, n)) _room = _count + n;
        else throw new InvalidOperationException("no room on the Lua stack for " + n + " more value(s)");
    }

    private void Pushed(bool table, bool key)
    {
        if (_count < Kept)
        {
            var bit = 1UL << _count;
            _tables = table ? _tables | bit : _tables & ~bit;
            _notKeys = key ? _notKeys & ~bit : _notKeys | bit;
        }
        _count++;
    }

    /// <summary>Whether the writer's value <paramref name="i"/> (0 the lowest) is a table.</summary>
    private readonly bool IsTable(int i) =>
        i < Kept ? (_tables & (1UL << i)) != 0 : LuaToClr.TypeOf(_l, i - _count) == (int)LuaType.Table;

    /// <summary>Whether the writer's value <paramref name="i"/> may be a table key: not nil, not NaN.</summary>
    private readonly bool IsKey(int i)
    {
        if (i < Kept) return (_notKeys & (1UL << i)) == 0;
        var index = i - _count;
        var type = LuaToClr.TypeOf(_l, index);
        return type > 0 && !(type == (int)LuaType.Number && double.IsNaN(LuaToClr.ToNumber(_l, index)));
    }

    private readonly void Expect(int values)
    {
        if (_count < values) throw new InvalidOperationException("a raw set needs " + values + " values of this value on the stack, there are " + _count);
        if (!IsTable(_count - values)) throw new InvalidOperationException("a raw set needs a table below its values");
    }
}
