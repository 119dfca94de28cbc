/*
 * Walks the types the compilation's own assembly declares, nested ones included, and gathers the
 * generic collection classes found in their instance fields. Collect unwraps each field type
 * recursively and fills a shared list and set. The result is one generated class whose empty
 * module initializer carries a DynamicDependency attribute per collection, which keeps its public
 * parameterless constructor. TypesOf also serves ComponentTypesGenerator.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Tarn.Generators;

/// <summary>
/// The record and component readers make the lists and dictionaries of fields by reflection. A native build
/// compiles only the constructors code names, so every collection type a field of this assembly holds is named
/// here for the trimmer (a dynamic dependency of a module initializer that does nothing).
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class KeptCollectionsGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context) =>
        context.RegisterSourceOutput(context.CompilationProvider, (output, compilation) =>
        {
            // The list keeps discovery order for the output; the set drops repeats by symbol
            // equality, so List<int> in two fields is named once.
            var kept = new List<ITypeSymbol>();
            var seen = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
            foreach (var type in TypesOf(compilation.Assembly.GlobalNamespace))
                foreach (var field in type.GetMembers().OfType<IFieldSymbol>())
                    if (!field.IsStatic && !field.IsConst) Collect(field.Type, kept, seen, compilation);
            if (kept.Count == 0) return;

            var source = GeneratedClass.Open(GeneratedClass.Name("KeptCollections_", compilation.AssemblyName));
            foreach (var type in kept)
                source.Append("    [global::System.Diagnostics.CodeAnalysis.DynamicDependency(global::System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(")
                    .Append(LuaConversions.Full(type)).AppendLine("))]");
            // The attributes count only if the trimmer keeps the method they sit on, and a module
            // initializer is kept because the runtime calls it.
            source.AppendLine("    [global::System.Runtime.CompilerServices.ModuleInitializer]");
            source.AppendLine("    internal static void Keep()");
            source.AppendLine("    {");
            source.AppendLine("    }");
            source.AppendLine("}");
            output.AddSource("KeptCollections.g.cs", source.ToString());
        });

    internal static IEnumerable<INamedTypeSymbol> TypesOf(INamespaceSymbol ns)
    {
        foreach (var member in ns.GetMembers())
        {
            if (member is INamespaceSymbol inner)
                foreach (var t in TypesOf(inner)) yield return t;
            else if (member is INamedTypeSymbol type)
                foreach (var t in WithNested(type)) yield return t;
        }
    }

    private static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol type)
    {
        yield return type;
        foreach (var nested in type.GetTypeMembers())
            foreach (var t in WithNested(nested)) yield return t;
    }

    private static void Collect(ITypeSymbol type, List<ITypeSymbol> kept, HashSet<ITypeSymbol> seen, Compilation compilation)
    {
        switch (type)
        {
            case IArrayTypeSymbol array:
                // An array is not kept itself, but List<int>[] still leads to List<int>.
                Collect(array.ElementType, kept, seen, compilation);
                break;
            // The emitted typeof stands outside the declaring type, where a type parameter such as
            // T has no meaning.
            case INamedTypeSymbol { IsGenericType: true } generic when !LuaClassRequest.ContainsTypeParameter(generic):
                // Interfaces such as IList<int> fail the class test. The seen.Add call comes last,
                // so only types that pass the other tests enter the set.
                if (generic.TypeKind == TypeKind.Class && generic.ContainingNamespace?.ToDisplayString() == "System.Collections.Generic"
                    && compilation.IsSymbolAccessibleWithin(generic, compilation.Assembly) && seen.Add(generic))
                    kept.Add(generic);
                // Arguments are visited even when the outer type is not kept: Dictionary<string,
                // List<int>> yields the dictionary, then List<int>.
                foreach (var argument in generic.TypeArguments) Collect(argument, kept, seen, compilation);
                break;
        }
    }
}
