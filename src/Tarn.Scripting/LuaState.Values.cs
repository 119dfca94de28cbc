
namespace Tarn.Scripting;

public sealed partial class LuaState
{
    // Per value type: registry references of its field names and of its metatable (the Lua class).
    private int[][] _valueKeys = Array.Empty<int[]>();
    private int[] _valueMetatables = Array.Empty<int>();

    internal int[] ValueKeys(int index)
    {
        if (index >= _valueKeys.Length || _valueKeys[index] == null) InstallValueTypes();
        return _valueKeys[index];
    }

    internal int ValueMetatable(int index)
    {
        if (index >= _valueMetatables.Length || _valueMetatables[index] == 0) InstallValueTypes();
        return _valueMetatables[index];
    }

    /// <summary>Runs the value classes' Lua source once and keeps a reference per registered value type.</summary>
    private void InstallValueTypes()
    {
        if (_valueKeys.Length == 0)
        {
            if (!Load(LuaResources.Read("values.lua"), "=values", out var error)) throw new InvalidOperationException(error);
            CallInternal(0, 0);
        }
        foreach (var type in LuaValueTypes.All)
        {
            if (type.Index >= _valueKeys.Length)
            {
                Array.Resize(ref _valueKeys, type.Index + 1);
                Array.Resize(ref _valueMetatables, type.Index + 1);
            }
            if (_valueKeys[type.Index] != null) continue;
            var keys = new int[type.Fields.Length];
            for (var i = 0; i < keys.Length; i++)
            {
                ClrToLua.PushString(L, type.Fields[i]);
                keys[i] = Ref();
            }
            _valueKeys[type.Index] = keys;
            _valueMetatables[type.Index] = ClassTableRef(type.LuaClass);
        }
    }

    /// <summary>A reference to the global class table <paramref name="name"/>, created empty when scripts lack it.</summary>
    private int ClassTableRef(string name)
    {
        LuaStack.PushGlobals(L);
        GetField(-1, name);
        if (LuaToClr.TypeOf(L, -1) != (int)LuaType.Table)
        {
            LuaStack.Pop(L, 1);
            ClrToLua.PushNewTable(L, 0, 4);
            LuaStack.PushCopy(L, -1);
            SetField(-2, "__index");
            LuaStack.PushCopy(L, -1);
            SetField(-3, name);
        }
        var reference = Ref();
        LuaStack.Pop(L, 1);
        return reference;
    }
}
