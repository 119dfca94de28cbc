/*
 * Reads class-binding calls out of the syntax tree during compilation. IsCandidate picks nodes by
 * method name alone; From then asks the semantic model whether the call is really on LuaClass and
 * turns it into a request, or into null when the type cannot be settled. LuaBindingGenerator drops
 * the nulls and matches Members and MembersUnknown against what MemberScan finds.
 */
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tarn.Generators;

/// <summary>
/// One <c>LuaClass.Global</c> or <c>LuaClass.InModule</c> call as the compiler sees it: the type, its module, its
/// Lua name (a chained <c>Named</c> included) and the member names, when they are constants.
/// </summary>
internal sealed class LuaClassRequest
{
    private const string LuaClassName = "Tarn.Scripting.LuaClass";

    public INamedTypeSymbol Type { get; private set; }

    /// <summary>The module table, or null for a global.</summary>
    public string Module { get; private set; }

    public string Name { get; private set; }

    /// <summary>The listed names, or null for every member the type declares.</summary>
    public IReadOnlyList<string> Members { get; private set; }

    /// <summary>The names were not constants: every member, inherited ones too, is generated.</summary>
    public bool MembersUnknown { get; private set; }

    public string Path => Module == null ? Name : Module + "." + Name;

    public static bool IsCandidate(SyntaxNode node) =>
        node is InvocationExpressionSyntax { Expression: MemberAccessExpressionSyntax access }
        && access.Name.Identifier.ValueText is "Global" or "InModule";

    public static LuaClassRequest From(GeneratorSyntaxContext context, CancellationToken cancel)
    {
        var invocation = (InvocationExpressionSyntax)context.Node;
        var model = context.SemanticModel;
        // IsCandidate lets through a Global or InModule of any class, so the resolved method's
        // containing type decides here.
        if (model.GetSymbolInfo(invocation, cancel).Symbol is not IMethodSymbol method
            || method.ContainingType?.ToDisplayString() != LuaClassName) return null;

        var arguments = invocation.ArgumentList.Arguments;
        var next = 0;
        ITypeSymbol type;
        if (method.IsGenericMethod)
        {
            type = method.TypeArguments[0];
        }
        else
        {
            // Without a type argument the type must be written as typeof(X) in first place; next
            // then points past it, to the first argument still unread.
            if (arguments.Count == 0 || arguments[0].Expression is not TypeOfExpressionSyntax typeOf) return null;
            type = model.GetTypeInfo(typeOf.Type, cancel).Type;
            next = 1;
        }
        // Arrays are not named types, and a type that mentions a type parameter, such as List<T>
        // inside a generic method, is not one closed type to bind.
        if (type is not INamedTypeSymbol named || named.TypeKind == TypeKind.Error || ContainsTypeParameter(named)) return null;

        var request = new LuaClassRequest { Type = named, Name = LuaNameOf(named) };
        if (method.Name == "InModule")
        {
            if (arguments.Count <= next) return null;
            request.Module = model.GetConstantValue(arguments[next].Expression, cancel).Value as string;
            next++;
        }

        // Global<Foo>("A", "B") gives Members A and B; with no names Members ends as null. One
        // argument that is not a constant string sets MembersUnknown, which outweighs any names
        // collected.
        var names = new List<string>();
        for (var i = next; i < arguments.Count; i++)
        {
            var constant = model.GetConstantValue(arguments[i].Expression, cancel);
            if (constant.HasValue && constant.Value is string name) names.Add(name);
            else request.MembersUnknown = true;
        }
        request.Members = names.Count > 0 || request.MembersUnknown ? names : null;

        // Syntax nests outwards: in LuaClass.Global<Foo>().Named("Bar") the Named access is this
        // call's parent, and the renaming call is the parent of that. Only a rename chained
        // directly is seen.
        if (invocation.Parent is MemberAccessExpressionSyntax { Name.Identifier.ValueText: "Named" } rename
            && rename.Parent is InvocationExpressionSyntax renamed && renamed.ArgumentList.Arguments.Count == 1
            && model.GetConstantValue(renamed.ArgumentList.Arguments[0].Expression, cancel).Value is string luaName)
            request.Name = luaName;
        return request;
    }

    /// <summary>A generic type is named after its arguments: List_Transform.</summary>
    private static string LuaNameOf(INamedTypeSymbol type) =>
        type.IsGenericType
            ? type.Name + "_" + string.Join("_", type.TypeArguments.Select(t => t is INamedTypeSymbol n ? LuaNameOf(n) : t.Name))
            : type.Name;

    /// <summary>
    /// Looks inside array elements and type arguments, so List&lt;T[]&gt; is caught at its
    /// innermost T.
    /// </summary>
    public static bool ContainsTypeParameter(ITypeSymbol type) => type switch
    {
        ITypeParameterSymbol => true,
        IArrayTypeSymbol array => ContainsTypeParameter(array.ElementType),
        INamedTypeSymbol named => named.TypeArguments.Any(ContainsTypeParameter),
        _ => false,
    };
}
