namespace Tarn.Scripting;

/// <summary>A value type's conversions without knowing its type statically.</summary>
internal interface ILuaValueType
{
    int Index { get; }

    string LuaClass { get; }

    string[] Fields { get; }

    void PushBoxed(LuaState s, IntPtr L, object value);

    object ReadBoxed(LuaState s, IntPtr L, int index);

    bool IsInstance(LuaState s, IntPtr L, int index);
}
