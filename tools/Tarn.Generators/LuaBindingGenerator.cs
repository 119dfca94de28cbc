using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Tarn.Generators;

/// <summary>
/// Turns every <c>LuaClass</c> a compilation names into generated bindings, so no binding code is made at run time.
/// An assembly whose project sets <c>TarnScriptApi</c> (to a namespace) also gets <c>ScriptApiDescription.Json</c>,
/// the description of every class, member and type scripts see.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class LuaBindingGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var requests = context.SyntaxProvider
            .CreateSyntaxProvider((node, _) => LuaClassRequest.IsCandidate(node), LuaClassRequest.From)
            .Where(r => r != null)
            .Collect();
        var apiNamespace = context.AnalyzerConfigOptionsProvider.Select((options, _) =>
            options.GlobalOptions.TryGetValue("build_property.TarnScriptApi", out var value) && value.Length > 0 ? value : null);
        context.RegisterSourceOutput(requests.Combine(context.CompilationProvider).Combine(apiNamespace),
            (output, input) => Emit(output, input.Left.Left, input.Left.Right, input.Right));
    }

    private static void Emit(SourceProductionContext output, ImmutableArray<LuaClassRequest> requests, Compilation compilation, string apiNamespace)
    {
        if (requests.IsDefaultOrEmpty) return;
        var scanned = new Dictionary<INamedTypeSymbol, List<BoundMember>>(SymbolEqualityComparer.Default);
        var chosen = new HashSet<BoundMember>();
        var order = new List<INamedTypeSymbol>();
        var selections = new List<(LuaClassRequest, List<BoundMember>)>();
        foreach (var request in requests)
        {
            if (!compilation.IsSymbolAccessibleWithin(request.Type, compilation.Assembly)) continue;
            if (!scanned.TryGetValue(request.Type, out var all))
            {
                scanned[request.Type] = all = MemberScan.All(request.Type, compilation);
                order.Add(request.Type);
            }
            var selected = all.Where(m => Selects(request, m)).ToList();
            selections.Add((request, selected));
            chosen.UnionWith(selected);
        }

        var className = "LuaBindings_" + new string((compilation.AssemblyName ?? "Assembly").Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());
        var types = order.Select(t => (t, scanned[t].Where(chosen.Contains).ToList()));
        output.AddSource("LuaBindings.g.cs", new WrapperWriter(compilation).Write(className, types));
        if (apiNamespace != null)
            output.AddSource("ScriptApiDescription.g.cs", ApiDescriptionWriter.Source(apiNamespace, ApiDescriptionWriter.Json(selections)));
    }

    /// <summary>What the run-time registry takes of a type's members for this request; it decides the same way.</summary>
    private static bool Selects(LuaClassRequest request, BoundMember m) =>
        request.MembersUnknown || (request.Members == null ? !m.Inherited : request.Members.Contains(m.ListedAs));
}
