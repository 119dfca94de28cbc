using System.Collections.Immutable;
using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tarn.Game.Tests;

/// <summary>
/// Which source folder uses which: every name in a folder's files is bound by the compiler, and a name whose
/// declaration lies in another folder's file is an arrow from the first folder to the second.
/// </summary>
public sealed class FolderGraph
{
    // What ImplicitUsings gives a plain SDK project; the sources rely on it.
    private static readonly string[] s_implicitUsings =
        { "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks" };

    // Names the compiler could not bind: each one would be an arrow the graph cannot see.
    private static readonly HashSet<string> s_unboundNames = new() { "CS0103", "CS0234", "CS0246", "CS1061", "CS0117" };

    private readonly Dictionary<SyntaxTree, string> _folderOfTree = new();
    private readonly SortedSet<(string From, string To)> _arrows = new();
    private readonly Dictionary<(string From, string To), string> _firstUse = new();

    private FolderGraph(IReadOnlyList<string> folders) => Folders = folders;

    /// <summary>The folders, as paths below the source root ("battle/targets"); a file belongs to the longest that holds it.</summary>
    public IReadOnlyList<string> Folders { get; }

    /// <summary>Files outside every folder, relative to the source root.</summary>
    public List<string> Unplaced { get; } = new();

    /// <summary>Names the compiler could not bind, with their place.</summary>
    public List<string> Unbound { get; } = new();

    public IReadOnlyCollection<(string From, string To)> Arrows => _arrows;

    /// <summary>Where an arrow was first seen ("file:line name"), to say why it is there.</summary>
    public string FirstUse((string From, string To) arrow) => _firstUse.TryGetValue(arrow, out var use) ? use : null;

    /// <summary>
    /// Reads every .cs file under <paramref name="root"/> (bin and obj left out) and binds it against what
    /// <paramref name="built"/>, the assembly built from those files, references.
    /// </summary>
    public static FolderGraph Read(string root, IReadOnlyList<string> folders, Assembly built)
    {
        var graph = new FolderGraph(folders);
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = new List<SyntaxTree>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            var tree = CSharpSyntaxTree.ParseText(File.ReadAllText(file), options, relative);
            trees.Add(tree);
            var folder = graph.FolderOf(relative);
            if (folder == null) graph.Unplaced.Add(relative);
            else graph._folderOfTree[tree] = folder;
        }
        var usings = string.Concat(s_implicitUsings.Select(u => "global using global::" + u + ";\n"));
        trees.Add(CSharpSyntaxTree.ParseText(usings, options, "(implicit usings)"));
        var compilation = CSharpCompilation.Create("FolderGraph", trees, MetadataReferences(built),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));
        foreach (var diagnostic in compilation.GetDiagnostics())
            if (diagnostic.Severity == DiagnosticSeverity.Error && s_unboundNames.Contains(diagnostic.Id))
                graph.Unbound.Add(diagnostic.ToString());
        foreach (var (tree, folder) in graph._folderOfTree) graph.AddArrows(compilation.GetSemanticModel(tree), tree, folder);
        return graph;
    }

    /// <summary>The longest folder that holds the file, or null.</summary>
    public string FolderOf(string relativeFile)
    {
        string best = null;
        foreach (var folder in Folders)
            if (relativeFile.StartsWith(folder + "/", StringComparison.Ordinal) && (best == null || folder.Length > best.Length))
                best = folder;
        return best;
    }

    /// <summary>The strongly connected groups of two or more folders: each holds at least one cycle.</summary>
    public List<List<string>> CycleGroups()
    {
        var groups = new List<List<string>>();
        foreach (var group in StronglyConnected())
            if (group.Count > 1) groups.Add(group);
        return groups;
    }

    /// <summary>Every cycle that passes through no folder twice, each started at its smallest folder.</summary>
    public List<List<string>> SimpleCycles()
    {
        var cycles = new List<List<string>>();
        var nodes = Folders.Order(StringComparer.Ordinal).ToList();
        foreach (var start in nodes)
        {
            var path = new List<string> { start };
            Walk(start);

            void Walk(string at)
            {
                foreach (var next in Targets(at))
                {
                    if (next == start)
                    {
                        cycles.Add(new List<string>(path));
                        continue;
                    }
                    if (string.CompareOrdinal(next, start) < 0 || path.Contains(next)) continue;
                    path.Add(next);
                    Walk(next);
                    path.RemoveAt(path.Count - 1);
                }
            }
        }
        return cycles;
    }

    private IEnumerable<string> Targets(string from)
    {
        foreach (var (f, to) in _arrows)
            if (f == from) yield return to;
    }

    // Tarjan's algorithm over the folders.
    private List<List<string>> StronglyConnected()
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        foreach (var folder in Folders)
            if (!index.ContainsKey(folder)) Visit(folder);
        return groups;

        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in Targets(v))
            {
                if (!index.TryGetValue(w, out var wIndex))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], wIndex);
            }
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                group.Add(x);
            } while (x != v);
            group.Sort(StringComparer.Ordinal);
            groups.Add(group);
        }
    }

    private void AddArrows(SemanticModel model, SyntaxTree tree, string folder)
    {
        foreach (var node in tree.GetRoot().DescendantNodes())
        {
            ISymbol symbol = node switch
            {
                SimpleNameSyntax name when !IsQualifierOfOwnMember(model, name) => Bound(model, name),
                // Uses no name spells out: target-typed construction, operators, foreach, collection initializers.
                ImplicitObjectCreationExpressionSyntax creation => model.GetSymbolInfo(creation).Symbol,
                BinaryExpressionSyntax or PrefixUnaryExpressionSyntax or PostfixUnaryExpressionSyntax => model.GetSymbolInfo(node).Symbol,
                ForEachStatementSyntax each => model.GetForEachStatementInfo(each).GetEnumeratorMethod,
                _ => null,
            };
            if (symbol == null) continue;
            foreach (var target in FoldersDeclaring(symbol))
            {
                if (target == folder) continue;
                var arrow = (folder, target);
                if (_arrows.Add(arrow))
                    _firstUse[arrow] = $"{tree.FilePath}:{node.GetLocation().GetLineSpan().StartLinePosition.Line + 1} {symbol.ToDisplayString()}";
            }
        }
    }

    private static ISymbol Bound(SemanticModel model, SyntaxNode node)
    {
        var info = model.GetSymbolInfo(node);
        return info.Symbol ?? (info.CandidateSymbols.Length > 0 ? info.CandidateSymbols[0] : null);
    }

    /// <summary>
    /// "Type.Member" where the member belongs to the type: the member's own file decides, so a type split over
    /// folders (a partial class) is charged for the part that is used.
    /// </summary>
    private static bool IsQualifierOfOwnMember(SemanticModel model, SimpleNameSyntax name)
    {
        if (name.Parent is not MemberAccessExpressionSyntax access || access.Expression != name) return false;
        if (Bound(model, name) is not INamedTypeSymbol type) return false;
        return Bound(model, access.Name)?.ContainingType is { } owner && SymbolEqualityComparer.Default.Equals(owner.OriginalDefinition, type.OriginalDefinition);
    }

    private IEnumerable<string> FoldersDeclaring(ISymbol symbol)
    {
        if (symbol is IMethodSymbol { ReducedFrom: { } extension }) symbol = extension;
        symbol = symbol.OriginalDefinition;
        if (symbol is INamespaceSymbol or ILocalSymbol or IParameterSymbol or ITypeParameterSymbol or ILabelSymbol or IRangeVariableSymbol) yield break;
        var locations = symbol.Locations;
        // A type split over folders lives where its own file ("Type.cs") is; the "Type.Aspect.cs" parts elsewhere only add to it.
        if (symbol is INamedTypeSymbol && locations.Any(l => IsOwnFile(l, symbol.Name)))
            locations = locations.Where(l => IsOwnFile(l, symbol.Name)).ToImmutableArray();
        foreach (var location in locations)
            if (location.IsInSource && _folderOfTree.TryGetValue(location.SourceTree!, out var folder))
                yield return folder;
    }

    private static bool IsOwnFile(Location location, string typeName) =>
        location.IsInSource && Path.GetFileNameWithoutExtension(location.SourceTree!.FilePath) == typeName;

    /// <summary>The base runtime's assemblies and those <paramref name="built"/> references (not itself: its types come from the sources).</summary>
    private static List<MetadataReference> MetadataReferences(Assembly built)
    {
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location);
        foreach (var path in ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES"))!.Split(Path.PathSeparator))
            if (Path.GetDirectoryName(path) == runtime) paths.Add(path);
        foreach (var name in built.GetReferencedAssemblies())
        {
            var location = Assembly.Load(name).Location;
            if (location.Length > 0) paths.Add(location);
        }
        return paths.Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToList();
    }
}
