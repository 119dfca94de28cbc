/*
 * Fakes the engine's table for code that reads an IScriptTable: elements come from the
 * constructor, With appends members and returns the same instance for chaining.
 */
using TarnCore;

namespace Tarn.Game.Tests.net;

/// <summary>A script table for tests: an array part 1 … n, then named members, traversed in that order.</summary>
public sealed class ScriptTable : IScriptTable
{
    private readonly List<object> _array = new();
    private readonly List<KeyValuePair<object, object>> _hash = new();

    public ScriptTable(params object[] elements) => _array.AddRange(elements);

    public ScriptTable With(object key, object value)
    {
        _hash.Add(new KeyValuePair<object, object>(key, value));
        return this;
    }

    public int Length => _array.Count;

    public object this[int index] => index >= 1 && index <= _array.Count ? _array[index - 1] : null;

    /// <summary>
    /// A null element is skipped but keeps its number: "a", null, "b" gives keys 1 and 3, while
    /// Length stays 3.
    /// </summary>
    public IEnumerable<KeyValuePair<object, object>> Pairs =>
        _array.Select((v, i) => new KeyValuePair<object, object>((long)(i + 1), v)).Where(p => p.Value != null).Concat(_hash);
}
