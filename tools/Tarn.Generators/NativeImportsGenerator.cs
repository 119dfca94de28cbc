/*
 * Generates a module initializer that hands the assembly's native imports to
 * Tarn.Engine.NativeImports when the module is initialised. Import turns each method marked with
 * LibraryImport into a tuple, entries without a library name are filtered out, and Emit writes the
 * collected rest as one list. Nothing is generated when there are no imports or the engine type
 * cannot be found.
 */
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Tarn.Generators;

/// <summary>
/// Lists every native function an assembly imports (library name and entry point, in declaration order) for the
/// engine's <c>NativeImports</c>, so a start-up check of a native library needs no scan of the assembly's types.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class NativeImportsGenerator : IIncrementalGenerator
{
    /// <summary>
    /// The attribute is looked up by full metadata name, so methods marked with DllImport are not
    /// listed.
    /// </summary>
    private const string ImportAttribute = "System.Runtime.InteropServices.LibraryImportAttribute";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var imports = context.SyntaxProvider
            .ForAttributeWithMetadataName(ImportAttribute, (node, _) => true, (ctx, _) => Import(ctx))
            .Where(i => i.Library != null)
            .Collect();
        // Reduces the compilation to a name and a flag. These compare equal after most edits, so
        // the output step can be skipped, which passing the compilation itself would prevent.
        var assembly = context.CompilationProvider.Select((c, _) => (c.AssemblyName, c.GetTypeByMetadataName("Tarn.Engine.NativeImports") != null));
        context.RegisterSourceOutput(imports.Combine(assembly), (output, input) => Emit(output, input.Left, input.Right.AssemblyName, input.Right.Item2));
    }

    private static (string Library, string EntryPoint, string File, int Position) Import(GeneratorAttributeSyntaxContext ctx)
    {
        var attribute = ctx.Attributes[0];
        var library = attribute.ConstructorArguments.Length == 1 ? attribute.ConstructorArguments[0].Value as string : null;
        // Without an EntryPoint the method's own name is used: [LibraryImport("foo")] on Bar gives
        // "foo" and "Bar". File and Position serve only to sort.
        var entryPoint = attribute.NamedArguments.Where(a => a.Key == "EntryPoint").Select(a => a.Value.Value as string).FirstOrDefault();
        return (library, entryPoint ?? ctx.TargetSymbol.Name, ctx.TargetNode.SyntaxTree.FilePath, ctx.TargetNode.SpanStart);
    }

    private static void Emit(SourceProductionContext output, ImmutableArray<(string Library, string EntryPoint, string File, int Position)> imports, string assemblyName, bool referencesEngine)
    {
        // The list is handed to the engine's registry: an assembly that does not reference the engine lists nothing.
        if (imports.IsDefaultOrEmpty || !referencesEngine) return;
        var name = GeneratedClass.Name("NativeImports_", assemblyName);
        var source = GeneratedClass.Open(name);
        source.AppendLine("    [global::System.Runtime.CompilerServices.ModuleInitializer]");
        source.AppendLine("    internal static void List() => global::Tarn.Engine.NativeImports.List(typeof(" + name + ").Assembly,");
        source.AppendLine("    [");
        // Sorting by path and then position keeps the generated text the same whatever order the
        // imports arrive in. FormatLiteral quotes and escapes, giving entries such as ("foo",
        // "Bar").
        foreach (var import in imports.OrderBy(i => i.File, System.StringComparer.Ordinal).ThenBy(i => i.Position))
            source.Append("        (").Append(SymbolDisplay.FormatLiteral(import.Library, true)).Append(", ").Append(SymbolDisplay.FormatLiteral(import.EntryPoint, true)).AppendLine("),");
        source.AppendLine("    ]);");
        source.AppendLine("}");
        output.AddSource("NativeImports.g.cs", source.ToString());
    }
}
