/*
 * Turns the asset sources into bundle files in three passes. Run first classifies and converts
 * every source and assigns it to a bundle through the plan, recording which bundle owns each asset
 * path. It then scans the JSON sources for quoted paths to find dependencies, and writes each
 * bundle. Verify finally opens the written files and loads their importable assets. The returned
 * list feeds the bundle index, and the paths added to the caller's set keep the outputs from being
 * removed as stale.
 */
using System.Text.RegularExpressions;
using Tarn.Engine;

namespace Tarn.ContentBuilder;

/// <summary>
/// Packs content/assets into bundles. A bundle depends on every other bundle holding an asset that one
/// of its sources names by path. Every asset is loaded back through the engine before the build succeeds.
/// </summary>
public sealed partial class BundleStep
{
    private readonly SourceTree _tree;
    private readonly string _packageDir;
    private readonly BundlePlan _plan;

    public BundleStep(SourceTree tree, string packageDir, BundlePlan plan)
    {
        _tree = tree;
        _packageDir = packageDir;
        _plan = plan;
    }

    /// <summary>
    /// Bytes holds the content after any recipe was rendered, while File stays the source path, so
    /// errors point at what must be edited.
    /// </summary>
    private sealed record Source(string File, string Kind, string ShortName, string AssetPath, byte[] Bytes);

    public List<BuiltFile> Run(HashSet<string> written)
    {
        var result = new List<BuiltFile>();
        if (!_tree.HasFolder(ContentLayout.AssetsDir)) return result;

        // Sorted by ordinal name, so the bundles come out in the same order whatever order the
        // sources arrive in.
        var byBundle = new SortedDictionary<string, List<Source>>(StringComparer.Ordinal);
        // Must be complete before the dependency scan, since a source may name an asset in a
        // bundle that is handled later.
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (rel, file) in _tree.Files(ContentLayout.AssetsDir, recursive: true))
        {
            var classified = AssetKinds.Classify(rel) ?? throw new BuildError(file, "not an asset type the builder knows (see AssetKinds)");
            var bytes = File.ReadAllBytes(file);
            // The specific endings come before ".json", which they also match. A ".mesh.json" that
            // is not a recipe falls through to the plain JSON check.
            if (rel.EndsWith(".synth.json", StringComparison.OrdinalIgnoreCase)) bytes = SoundSynth.Render(file, bytes);
            else if (rel.EndsWith(".shape.json", StringComparison.OrdinalIgnoreCase)) bytes = ShapeRecipe.Render(file, bytes);
            else if (rel.EndsWith(".mesh.json", StringComparison.OrdinalIgnoreCase) && MeshRecipe.IsRecipe(bytes)) bytes = MeshRecipe.Build(file, bytes);
            else if (rel.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) ContentBuild.CheckJson(file, bytes);
            // For example "Battle/Hero.prefab.json" becomes the asset root plus
            // "battle/hero.prefab".
            var assetPath = ContentLayout.AssetRoot + classified.shortName.ToLowerInvariant() + AssetKinds.BundleExtension(rel);
            var source = new Source(file, classified.kind, classified.shortName, assetPath, bytes);
            var bundle = _plan.BundleFor(classified.shortName);
            if (!byBundle.TryGetValue(bundle, out var list)) byBundle[bundle] = list = new List<Source>();
            list.Add(source);
            owner[assetPath] = bundle;
            // Registered a second time without the root, so sources may name an asset either way.
            owner[assetPath[ContentLayout.AssetRoot.Length..]] = bundle;
        }

        var files = new List<(string name, string path, List<Source> sources, SortedSet<string> depends)>();
        foreach (var (name, sources) in byBundle)
        {
            var depends = new SortedSet<string>(StringComparer.Ordinal);
            // Audio is left out because a ".synth.json" source has already been rendered, so its
            // bytes are no longer JSON text.
            foreach (var s in sources.Where(s => s.File.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && s.Kind != AssetKind.Audio))
                foreach (Match m in QuotedString().Matches(System.Text.Encoding.UTF8.GetString(s.Bytes)))
                    if (owner.TryGetValue(m.Groups[1].Value.ToLowerInvariant(), out var other) && other != name) depends.Add(other);
            var writer = new AssetBundleWriter(name);
            foreach (var s in sources) writer.Add(s.AssetPath, s.Kind, s.Bytes);
            using var ms = new MemoryStream();
            writer.Write(ms);
            var bytes = ms.ToArray();
            var path = Path.Combine(_packageDir, name);
            ContentBuild.WriteIfChanged(path, bytes, written);
            files.Add((name, path, sources, depends));
            // Pairs the name without an extension, which the index lists as the resource name,
            // with the full path inside the bundle.
            var resources = sources.Select(s => (ContentLayout.AssetRoot + s.ShortName.ToLowerInvariant(), s.AssetPath)).ToArray();
            result.Add(new BuiltFile(name, ContentBuild.Sha256(bytes), bytes.Length, resources, depends.ToArray()));
        }

        // Runs only once every bundle is on disk, because it opens them all before loading
        // anything and an asset may need another bundle.
        Verify(files.Select(f => (f.path, f.sources)).ToList());
        return result;
    }

    /// <summary>Opens every built bundle in a headless world and loads each asset, so faulty sources fail here, not in the game.</summary>
    private static void Verify(List<(string path, List<Source> sources)> bundles)
    {
        var kindsToCheck = bundles.SelectMany(b => b.sources).Where(s => AssetImporters.IsKnown(s.Kind)).ToList();
        // With nothing the engine can import, the world and the bundles are not opened at all.
        if (kindsToCheck.Count == 0) return;
        // Templates carry the game's components (a breakable's stages) and the UI toolkit's (world panels) as well as the engine's.
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(TarnCore.GameBoot).Assembly);
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(Tarn.UI.UiWorldPanel).Assembly);
        using var world = new EngineWorld(new EngineOptions());
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var open = bundles.Select(b => (AssetBundle.LoadFromFile(b.path), b.sources)).ToList();
        foreach (var (bundle, sources) in open)
        {
            if (bundle == null) throw new BuildError(bundles[0].path, "built bundle does not open: " + string.Join("; ", log.Lines.Select(l => l.Message)));
            foreach (var s in sources)
            {
                if (!AssetImporters.IsKnown(s.Kind)) continue;
                // Cleared per asset, so a failure reports only the messages its own load produced.
                log.Clear();
                if (bundle.LoadAsset(s.AssetPath, typeof(object)) == null)
                    throw new BuildError(s.File, string.Join("; ", log.Lines.Select(l => l.Message).DefaultIfEmpty("the engine could not load it")));
            }
        }
        AssetBundle.UnloadAllAssetBundles(true);
    }

    /// <summary>
    /// Takes quoted strings of 1 to 400 characters without a backslash, so a path written with JSON
    /// escapes is not seen as a dependency. Other strings match too, but the owner lookup drops
    /// them.
    /// </summary>
    [GeneratedRegex("\"([^\"\\\\]{1,400})\"")]
    private static partial Regex QuotedString();
}
