using System.Text.Json.Serialization;

namespace TarnCore;

/// <summary>
/// Wraps a dictionary so the engine's field-by-name JSON can write and read it: it travels as two parallel
/// lists, <see cref="keys"/> and <see cref="values"/>.
/// </summary>
public sealed class Serialization<TKey, TValue> : IJsonOnSerializing, IJsonOnDeserialized
{
    public List<TKey> keys = new();
    public List<TValue> values = new();
    private Dictionary<TKey, TValue> target;

    public Serialization() => target = new Dictionary<TKey, TValue>();

    public Serialization(Dictionary<TKey, TValue> target) => this.target = target;

    public Dictionary<TKey, TValue> ToDictionary() => target;

    /// <summary>Before writing: the dictionary's pairs, in its enumeration order, become the two lists.</summary>
    public void OnBeforeSerialize()
    {
        keys = new List<TKey>(target.Keys);
        values = new List<TValue>(target.Values);
    }

    /// <summary>After reading: pairs up the lists as far as the shorter one goes (a repeated key is an error).</summary>
    public void OnAfterDeserialize()
    {
        var n = Math.Min(keys.Count, values.Count);
        target = new Dictionary<TKey, TValue>(n);
        for (var i = 0; i < n; i++) target.Add(keys[i], values[i]);
    }

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();

    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();
}
