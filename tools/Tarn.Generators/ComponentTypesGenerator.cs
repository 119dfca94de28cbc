using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Tarn.Generators;

/// <summary>
/// Lists an assembly's component types (concrete, not generic, with a parameterless constructor) for the component
/// registry, so registering the assembly at start-up scans no types. An assembly with a component type that code
/// outside it cannot name lists nothing and is scanned as before.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ComponentTypesGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context) => context.RegisterSourceOutput(context.CompilationProvider, Emit);

    private static void Emit(SourceProductionContext output, Compilation compilation)
    {
        var component = compilation.GetTypeByMetadataName("Tarn.Engine.Component");
        if (component == null) return;
        var transform = compilation.GetTypeByMetadataName("Tarn.Engine.Transform");
        var types = KeptCollectionsGenerator.TypesOf(compilation.Assembly.GlobalNamespace).Where(t => IsComponentType(t, component, transform)).ToList();
        if (types.Count == 0 || types.Any(t => !compilation.IsSymbolAccessibleWithin(t, compilation.Assembly))) return;

        var name = GeneratedClass.Name("ComponentTypes_", compilation.AssemblyName);
        var source = GeneratedClass.Open(name);
        source.AppendLine("    [global::System.Runtime.CompilerServices.ModuleInitializer]");
        source.AppendLine("    internal static void List() => global::Tarn.Engine.ComponentTypeRegistry.List(typeof(" + name + ").Assembly,");
        source.AppendLine("    [");
        foreach (var type in types) source.Append("        typeof(").Append(LuaConversions.Full(type)).AppendLine("),");
        source.AppendLine("    ]);");
        source.AppendLine("}");
        output.AddSource("ComponentTypes.g.cs", source.ToString());
    }

    private static bool IsComponentType(INamedTypeSymbol type, INamedTypeSymbol component, INamedTypeSymbol transform)
    {
        if (type.TypeKind != TypeKind.Class || type.IsAbstract || type.IsStatic || IsGeneric(type)) return false;
        if (SymbolEqualityComparer.Default.Equals(type, transform)) return false;
        if (!type.InstanceConstructors.Any(c => c.Parameters.Length == 0)) return false;
        for (var t = type; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, component)) return true;
        return false;
    }

    /// <summary>Generic itself or nested in a generic type: either way an open definition to reflection.</summary>
    private static bool IsGeneric(INamedTypeSymbol type)
    {
        for (var t = type; t != null; t = t.ContainingType)
            if (t.IsGenericType) return true;
        return false;
    }
}
