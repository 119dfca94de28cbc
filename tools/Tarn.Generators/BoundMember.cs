using Microsoft.CodeAnalysis;

namespace Tarn.Generators;

internal enum BoundKind
{
    Method,
    Constructor,
    Property,
    Constant,
}

/// <summary>
/// A member scripts can see: a method overload, constructor or indexer accessor (<see cref="Method"/>), a property or
/// field (<see cref="Storage"/>) or a constant field. <see cref="ListedAs"/> is the name a member list selects it by.
/// </summary>
internal sealed class BoundMember
{
    public BoundKind Kind { get; set; }

    public string Name { get; set; }

    public string ListedAs { get; set; }

    public bool IsStatic { get; set; }

    public bool Inherited { get; set; }

    public IMethodSymbol Method { get; set; }

    /// <summary>The property or field of a <see cref="BoundKind.Property"/>, the field of a constant.</summary>
    public ISymbol Storage { get; set; }

    public bool CanGet { get; set; }

    public bool CanSet { get; set; }

    public ISymbol Symbol => Method ?? Storage;

    public ITypeSymbol StorageType => Storage switch
    {
        IPropertySymbol p => p.Type,
        IFieldSymbol f => f.Type,
        _ => null,
    };
}
