/*
 * Collects the members of a type that can be bound, as BoundMember entries for LuaBindingGenerator
 * to select from. All walks from the type up through its base types and hands each accessible
 * symbol to Add, which keeps or drops it by kind, accessibility and types. One set of signatures
 * is shared by the whole walk; because derived types are visited first, the first member to claim
 * a signature is the most derived one. Reversing the walk would bind hidden and overridden members
 * instead.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Tarn.Generators;

/// <summary>
/// The members of a type that a binding may use: public, not generic, of types Lua values convert to. What the type
/// declares comes first (constructors only there), then what its base types add, nearest first; an override or a
/// member hidden by one of the same signature is reached through the most derived one only.
/// </summary>
internal static class MemberScan
{
    public static List<BoundMember> All(INamedTypeSymbol type, Compilation compilation)
    {
        var members = new List<BoundMember>();
        var seen = new HashSet<string>();
        // System.Object is left out, so ToString appears only where a type below it declares one.
        // An interface has no base type, so the walk ends after its own members.
        for (var t = type; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
            foreach (var symbol in t.GetMembers())
                if (compilation.IsSymbolAccessibleWithin(symbol, compilation.Assembly))
                    Add(members, seen, symbol, inherited: !SymbolEqualityComparer.Default.Equals(t, type), type, compilation);
        return members;
    }

    private static void Add(List<BoundMember> members, HashSet<string> seen, ISymbol symbol, bool inherited, INamedTypeSymbol type,
        Compilation compilation)
    {
        // In the method, property, constant and field cases seen.Add stands last in the guard, so
        // a member refused by an earlier test claims no signature. Symbols that fit no case, such
        // as events and nested types, are dropped.
        switch (symbol)
        {
            // A struct's implicit parameterless constructor is skipped, while a class's implicit
            // one is kept. Constructors need no signature check, as only the scanned type's own
            // are taken; overloads all share the name New.
            case IMethodSymbol { MethodKind: MethodKind.Constructor } ctor when !inherited && !ctor.IsStatic && !type.IsAbstract
                && !(type.IsValueType && ctor.IsImplicitlyDeclared) && Public(ctor) && Bindable(ctor, compilation):
                members.Add(new BoundMember { Kind = BoundKind.Constructor, Name = "New", ListedAs = "New", IsStatic = true, Method = ctor });
                break;
            // MethodKind.Ordinary leaves out property accessors, operators and explicit interface
            // implementations, which are method symbols too.
            case IMethodSymbol { MethodKind: MethodKind.Ordinary } method when Public(method) && !method.IsGenericMethod
                && Bindable(method, compilation) && seen.Add(Signature(method)):
                members.Add(new BoundMember
                {
                    Kind = BoundKind.Method, Name = method.Name, ListedAs = method.Name, IsStatic = method.IsStatic,
                    Inherited = inherited, Method = method,
                });
                break;
            // Each public accessor becomes a method, usually get_Item and set_Item, while ListedAs
            // is the indexer's metadata name, so listing "Item" selects both. The signature is
            // claimed once for the pair. An overridden base indexer fails here and again in the
            // property case below, which asks for the same signature.
            case IPropertySymbol { IsIndexer: true } indexer when seen.Add(Signature(indexer)):
                foreach (var accessor in new[] { indexer.GetMethod, indexer.SetMethod })
                    if (accessor != null && Public(accessor) && Bindable(accessor, compilation))
                        members.Add(new BoundMember
                        {
                            Kind = BoundKind.Method, Name = accessor.Name, ListedAs = indexer.MetadataName, Inherited = inherited,
                            Method = accessor,
                        });
                break;
            case IPropertySymbol property when Supported(property.Type, compilation) && (Public(property.GetMethod) || Public(property.SetMethod))
                && seen.Add(Signature(property)):
                members.Add(new BoundMember
                {
                    Kind = BoundKind.Property, Name = property.Name, ListedAs = property.Name, IsStatic = property.IsStatic,
                    Inherited = inherited, Storage = property, CanGet = Public(property.GetMethod),
                    // A struct's object in Lua is a boxed copy: writing to it would change nothing the script can see.
                    CanSet = Public(property.SetMethod) && property.SetMethod.IsInitOnly == false && (property.IsStatic || !property.ContainingType.IsValueType),
                });
                break;
            // Constants are field symbols as well, so this case must precede the general field
            // case. The values of an enum arrive here.
            case IFieldSymbol { IsConst: true } constant when Public(constant) && seen.Add(Signature(constant)):
                members.Add(new BoundMember
                {
                    Kind = BoundKind.Constant, Name = constant.Name, ListedAs = constant.Name, IsStatic = true, Inherited = inherited,
                    Storage = constant,
                });
                break;
            case IFieldSymbol field when Public(field) && !field.IsImplicitlyDeclared && !field.IsFixedSizeBuffer
                && Supported(field.Type, compilation) && seen.Add(Signature(field)):
                members.Add(new BoundMember
                {
                    Kind = BoundKind.Property, Name = field.Name, ListedAs = field.Name, IsStatic = field.IsStatic, Inherited = inherited,
                    Storage = field, CanGet = true, CanSet = !field.IsReadOnly && (field.IsStatic || !field.ContainingType.IsValueType),
                });
                break;
        }
    }

    /// <summary>
    /// A missing accessor is null and fails the pattern, so callers need no null check of their
    /// own.
    /// </summary>
    private static bool Public(ISymbol symbol) => symbol is { DeclaredAccessibility: Accessibility.Public };

    /// <summary>
    /// Parameters are judged by type alone, so ref and out ones pass, but a method that returns by
    /// reference is refused.
    /// </summary>
    private static bool Bindable(IMethodSymbol method, Compilation compilation) =>
        method.Parameters.All(p => Supported(p.Type, compilation))
        && (method.ReturnsVoid || Supported(method.ReturnType, compilation) && !method.ReturnsByRef && !method.ReturnsByRefReadonly);

    /// <summary>A type a wrapper can name and a Lua value can become.</summary>
    public static bool Supported(ITypeSymbol type, Compilation compilation) =>
        type is not (IPointerTypeSymbol or IFunctionPointerTypeSymbol) && !type.IsRefLikeType && type.TypeKind != TypeKind.Error
        && !LuaClassRequest.ContainsTypeParameter(type) && compilation.IsSymbolAccessibleWithin(type, compilation.Assembly);

    /// <summary>
    /// Return types and ref kinds are not part of the key. Move(int) and Move(float) are both kept,
    /// while fields and properties share the "." form, so a derived field Speed hides a base
    /// property Speed.
    /// </summary>
    private static string Signature(ISymbol symbol) => symbol switch
    {
        IMethodSymbol m => (m.IsStatic ? "static " : "") + m.Name + "(" + string.Join(",", m.Parameters.Select(p => p.Type.ToDisplayString())) + ")",
        IPropertySymbol { IsIndexer: true } p => "this[" + string.Join(",", p.Parameters.Select(q => q.Type.ToDisplayString())) + "]",
        _ => "." + symbol.Name,
    };
}
