using Tarn.Engine;

namespace Tarn.ContentBuilder;

/// <summary>
/// Packs content/assets into bundles. Every asset is loaded back through the engine before the build succeeds; a
/// bundle depends on the bundles whose assets its own assets named when they loaded.
/// </summary>
public sealed class BundleStep
{
    private readonly SourceTree _tree;
    private readonly string _packageDir;
    private readonly BundlePlan _plan;
    private readonly BuildCache _cache;

    public BundleStep(SourceTree tree, string packageDir, BundlePlan plan, BuildCache cache)
    {
        _tree = tree;
        _packageDir = packageDir;
        _plan = plan;
        _cache = cache;
    }

    private sealed record Source(string File, string Kind, string ShortName, string AssetPath, byte[] Bytes, string Facts);

    public List<BuiltFile> Run(HashSet<string> written)
    {
        var result = new List<BuiltFile>();
        if (!_tree.HasFolder(ContentLayout.AssetsDir)) return result;

        var byBundle = new SortedDictionary<string, List<Source>>(StringComparer.Ordinal);
        foreach (var (rel, file) in _tree.Files(ContentLayout.AssetsDir, recursive: true))
        {
            var classified = AssetKinds.Classify(rel) ?? throw new BuildError(file, "not an asset type the builder knows (see AssetKinds)");
            var facts = BuildCache.FactsOf(file);
            var bytes = _cache.GetOrMake(file, facts, () => Make(rel, file));
            var assetPath = ContentLayout.AssetRoot + classified.shortName.ToLowerInvariant() + AssetKinds.BundleExtension(rel);
            var source = new Source(file, classified.kind, classified.shortName, assetPath, bytes, facts);
            var bundle = _plan.BundleFor(classified.shortName);
            if (!byBundle.TryGetValue(bundle, out var list)) byBundle[bundle] = list = new List<Source>();
            list.Add(source);
        }

        var files = new List<(string name, string path, List<Source> sources, byte[] bytes)>();
        foreach (var (name, sources) in byBundle)
        {
            var bytes = _cache.GetOrMake(name, string.Join("\n", sources.Select(s => s.File + "|" + s.AssetPath + "|" + s.Facts)), () => Pack(name, sources));
            var path = Path.Combine(_packageDir, name);
            ContentBuild.WriteIfChanged(path, bytes, written);
            files.Add((name, path, sources, bytes));
        }

        var depends = LoadBack(files.Select(f => (f.name, f.path, f.sources)).ToList());
        foreach (var (name, _, sources, bytes) in files)
        {
            var resources = sources.Select(s => (ContentLayout.AssetRoot + s.ShortName.ToLowerInvariant(), s.AssetPath)).ToArray();
            result.Add(new BuiltFile(name, ContentBuild.Sha256(bytes), bytes.Length, resources, depends[name].ToArray()));
        }
        return result;
    }

    /// <summary>A source's bytes as they go into its bundle: recipes rendered, JSON checked.</summary>
    private static byte[] Make(string rel, string file)
    {
        var bytes = File.ReadAllBytes(file);
        if (rel.EndsWith(".synth.json", StringComparison.OrdinalIgnoreCase)) return SoundSynth.Render(file, bytes);
        if (rel.EndsWith(".shape.json", StringComparison.OrdinalIgnoreCase)) return ShapeRecipe.Render(file, bytes);
        if (rel.EndsWith(".mesh.json", StringComparison.OrdinalIgnoreCase) && MeshRecipe.IsRecipe(bytes)) return MeshRecipe.Build(file, bytes);
        if (rel.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) ContentBuild.CheckJson(file, bytes);
        return bytes;
    }

    private static byte[] Pack(string name, List<Source> sources)
    {
        var writer = new AssetBundleWriter(name);
        foreach (var s in sources) writer.Add(s.AssetPath, s.Kind, s.Bytes);
        using var ms = new MemoryStream();
        writer.Write(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Opens every built bundle in a headless world and loads each asset as the game would, so faulty sources and
    /// references to assets no bundle holds fail here, not in the game. Gives each bundle the others its assets took
    /// assets from: its dependencies, as the engine resolved them.
    /// </summary>
    private static Dictionary<string, SortedSet<string>> LoadBack(List<(string name, string path, List<Source> sources)> bundles)
    {
        var depends = bundles.ToDictionary(b => b.name, _ => new SortedSet<string>(StringComparer.Ordinal), StringComparer.Ordinal);
        if (!bundles.SelectMany(b => b.sources).Any(s => AssetImporters.IsKnown(s.Kind))) return depends;
        // Templates carry the game's components (a breakable's stages) and the UI toolkit's (world panels) as well as the engine's.
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(TarnCore.GameBoot).Assembly);
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(Tarn.UI.UiWorldPanel).Assembly);
        using var world = new EngineWorld(new EngineOptions());
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var nameOf = new Dictionary<AssetBundle, string>();
        world.BundleReferenceResolved += (from, to) =>
        {
            if (nameOf.TryGetValue(from, out var a) && nameOf.TryGetValue(to, out var b)) depends[a].Add(b);
        };
        var open = new List<(AssetBundle bundle, List<Source> sources)>();
        foreach (var (name, path, sources) in bundles)
        {
            var bundle = AssetBundle.LoadFromFile(path) ?? throw new BuildError(path, "built bundle does not open: " + string.Join("; ", log.Lines.Select(l => l.Message)));
            nameOf[bundle] = name;
            open.Add((bundle, sources));
        }
        foreach (var (bundle, sources) in open)
        {
            foreach (var s in sources)
            {
                if (!AssetImporters.IsKnown(s.Kind)) continue;
                log.Clear();
                if (bundle.LoadAsset<object>(s.AssetPath) == null)
                    throw new BuildError(s.File, string.Join("; ", log.Lines.Select(l => l.Message).DefaultIfEmpty("the engine could not load it")));
            }
        }
        AssetBundle.UnloadAllAssetBundles(true);
        return depends;
    }
}
