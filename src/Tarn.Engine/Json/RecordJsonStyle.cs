using System.Collections.Concurrent;

namespace Tarn.Engine;

/// <summary>
/// How plain records map onto JSON (<see cref="RecordJson"/>): their public instance fields that are not read-only,
/// in declaration order. A style keeps the shapes it has worked out for each type, so make one per use and keep it.
/// </summary>
public sealed class RecordJsonStyle
{
    private readonly ConcurrentDictionary<Type, RecordShape> _shapes = new();

    /// <summary>Keys are the field names with the first letter lowered ("Id" is "id"); otherwise the names as declared.</summary>
    public bool CamelCaseKeys { get; init; }

    /// <summary>
    /// Enums are written as their names in the key case and read as a name (in any letter case) or a number;
    /// otherwise they are numbers both ways.
    /// </summary>
    public bool EnumsAsNames { get; init; }

    /// <summary>A key no field takes is an error; otherwise it is skipped.</summary>
    public bool RejectUnknownKeys { get; init; }

    internal RecordShape ShapeOf(Type type) =>
        _shapes.TryGetValue(type, out var shape) ? shape : _shapes.GetOrAdd(type, RecordShape.Make(type, this));

    internal string KeyOf(string name) =>
        CamelCaseKeys && name.Length > 0 && char.IsUpper(name[0]) ? char.ToLowerInvariant(name[0]) + name[1..] : name;
}
