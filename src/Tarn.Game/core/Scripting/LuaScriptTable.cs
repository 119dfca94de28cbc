using Tarn.Scripting;

namespace TarnCore;

/// <summary>A Lua table as the socket client reads it; nested tables come wrapped the same way.</summary>
internal sealed class LuaScriptTable : IScriptTable
{
    private readonly LuaTable _table;

    public LuaScriptTable(LuaTable table) => _table = table;

    public int Length => _table.Length;

    public object this[int index] => Wrap(_table[(long)index]);

    public IEnumerable<KeyValuePair<object, object>> Pairs
    {
        get
        {
            foreach (var (key, value) in _table.Pairs()) yield return new KeyValuePair<object, object>(key, Wrap(value));
        }
    }

    /// <summary>Script tables as <see cref="IScriptTable"/>, other values as they are.</summary>
    public static object Wrap(object value) => value is LuaTable t ? new LuaScriptTable(t) : value;
}
