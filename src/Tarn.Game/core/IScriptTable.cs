namespace TarnCore;

/// <summary>A script table as the socket client reads it: elements 1 … n, and every pair in traversal order.</summary>
public interface IScriptTable
{
    /// <summary>The table's length as the script runtime defines it.</summary>
    int Length { get; }

    /// <summary>The element at a 1-based index, or null when it is missing.</summary>
    object this[int index] { get; }

    /// <summary>Every key/value pair, in the table's traversal order.</summary>
    IEnumerable<KeyValuePair<object, object>> Pairs { get; }
}
