/*
 * Checks the UI package folders of a content tree and turns them into bundles plus one JSON list.
 * Run first reads every package on its own, then checks that ids and names are unique, then
 * resolves references between packages, and only then writes, so a faulty package stops the step
 * before it has written anything. The bundle and config lists passed in must already hold what
 * other steps built, because clashes are looked for there; the results are added to the same
 * lists.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using StbImageSharp;
using Tarn.Engine;
using Tarn.UI;

namespace Tarn.ContentBuilder;

/// <summary>
/// Builds content/ui into UI bundles and the package list. Each folder is one package, named by its publish
/// name: "package.json" (the toolkit's description), its atlases as PNG files or as recipes "name.atlas.json"
/// painted into "name.png", and optionally "relations.json", an array of packages it needs besides those its
/// "ui://" addresses name. Each package becomes "res/assetbundle_ui_{publishname}.bundle" holding the description
/// (asset "package") and the atlases; "Config/Json/UI_PackageData.json" lists id, name, publish name and relations.
/// </summary>
public sealed class UiPackageStep
{
    public const string DescriptionFile = "package.json";
    public const string RelationsFile = "relations.json";
    public const string AtlasRecipeEnding = ".atlas.json";

    /// <summary>
    /// Both separators are refused on every platform, so a description is accepted or rejected
    /// alike wherever it is built.
    /// </summary>
    private static readonly System.Buffers.SearchValues<char> s_folderSeparators = System.Buffers.SearchValues.Create("/\\");
    private static readonly JsonSerializerOptions s_pretty = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly SourceTree _tree;
    private readonly string _packageDir;
    private readonly BuildCache _cache;

    public UiPackageStep(SourceTree tree, string packageDir, BuildCache cache)
    {
        _tree = tree;
        _packageDir = packageDir;
        _cache = cache;
    }

    /// <summary>
    /// File is the PNG name the description uses, even when the picture was painted from a recipe.
    /// Png goes into the bundle unchanged; the size serves to check image rectangles.
    /// </summary>
    private sealed record Atlas(string File, byte[] Png, int Width, int Height);

    /// <summary>
    /// Filled in two passes: Read sets everything except Relations, which Run adds once all
    /// packages are known.
    /// </summary>
    private sealed class Package
    {
        public string Folder;
        public string PublishName;
        public string DescriptionPath;
        public byte[] DescriptionBytes;
        public UiPackageDescription Description;
        public List<Atlas> Atlases = new();
        /// <summary>
        /// Entries of relations.json as written, each a package name or id, not yet looked up.
        /// </summary>
        public List<string> NamedRelations = new();
        /// <summary>
        /// Resolved package ids, without duplicates and without the package's own.
        /// </summary>
        public List<string> Relations = new();
    }

    /// <summary>Adds the UI bundles to <paramref name="bundles"/> and the package list to <paramref name="config"/>.</summary>
    public void Run(HashSet<string> written, List<BuiltFile> bundles, List<BuiltFile> config)
    {
        // Without a UI folder nothing is written, not even an empty package list.
        if (!_tree.HasFolder(ContentLayout.UiDir)) return;
        // The loop body throws, so the first loose file ends the build.
        foreach (var (_, stray) in _tree.Files(ContentLayout.UiDir, recursive: false))
            throw new BuildError(stray, "content/ui holds only package folders");
        var packages = _tree.Folders(ContentLayout.UiDir).Select(f => Read(f.name, f.dir, _cache)).ToList();
        // Must come before Relations, whose lookups take the first match and so depend on keys
        // being unique.
        CheckUnique(packages);
        foreach (var p in packages) p.Relations = Relations(p, packages);
        // Both sets start with what is already in the bundle list and grow with each package. They
        // therefore also catch two folders whose names differ only in case, since bundle names and
        // keys are lower case.
        var takenNames = bundles.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
        var takenKeys = bundles.SelectMany(b => b.Resources).Select(r => r.ResourceName).ToHashSet(StringComparer.Ordinal);
        foreach (var p in packages) bundles.Add(WriteBundle(p, written, takenNames, takenKeys));
        config.Add(WritePackageList(packages, written, config));
    }

    /// <summary>
    /// Loads and checks one folder without looking at other packages. The publish name is limited
    /// to these characters because it becomes part of a bundle file name and of asset paths.
    /// </summary>
    private static Package Read(string publishName, string folder, BuildCache cache)
    {
        if (publishName.Length == 0 || publishName.Any(c => !(char.IsAsciiLetterOrDigit(c) || c == '_')))
            throw new BuildError(folder, "a package folder is named by its publish name: letters, digits or '_'");
        foreach (var sub in Directory.EnumerateDirectories(folder)) throw new BuildError(sub, "a package folder holds no folders");
        var p = new Package { Folder = folder, PublishName = publishName, DescriptionPath = Path.Combine(folder, DescriptionFile) };
        if (!File.Exists(p.DescriptionPath)) throw new BuildError(folder, $"the package description {DescriptionFile} is missing");
        p.DescriptionBytes = File.ReadAllBytes(p.DescriptionPath);
        try
        {
            // Parsed only for checks and relations; the bundle gets the bytes as they were read.
            p.Description = UiPackageReader.Read(Encoding.UTF8.GetString(p.DescriptionBytes));
        }
        catch (UiPackageFormatException e)
        {
            throw new BuildError(p.DescriptionPath, e.Message);
        }
        // Collects the file names that belong to the package. ReadAtlas adds the PNG or recipe it
        // really used, so the search for leftovers has to wait until all atlases are read.
        var used = new HashSet<string>(StringComparer.Ordinal) { DescriptionFile, RelationsFile };
        foreach (var atlas in p.Description.Atlases) p.Atlases.Add(ReadAtlas(p, atlas.File, used, cache));
        CheckImages(p);
        p.NamedRelations = ReadNamedRelations(Path.Combine(folder, RelationsFile));
        // Sorted so that the same stray file is reported on each run, as the file system promises
        // no order.
        foreach (var file in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
            if (!used.Contains(Path.GetFileName(file)))
                throw new BuildError(file, $"not part of the package: only {DescriptionFile}, {RelationsFile} and the atlases it names belong here");
        return p;
    }

    /// <summary>
    /// Finds the single source of an atlas, a PNG or a recipe, notes it in the used names and
    /// returns PNG bytes with their size. Having both or neither is an error.
    /// </summary>
    private static Atlas ReadAtlas(Package p, string file, HashSet<string> used, BuildCache cache)
    {
        if (file.AsSpan().IndexOfAny(s_folderSeparators) >= 0 || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new BuildError(p.DescriptionPath, $"atlas file '{file}' must be a PNG file name without folders");
        // The check above ensures a four-character ending, so "main.png" gives "main" and its
        // recipe is "main.atlas.json".
        var stem = file[..^4];
        // The description is found by the short name "package": an atlas may not take it.
        if (stem.Equals(Path.GetFileNameWithoutExtension(DescriptionFile), StringComparison.OrdinalIgnoreCase))
            throw new BuildError(p.DescriptionPath, $"atlas file '{file}' takes the description's name");
        var png = Path.Combine(p.Folder, file);
        var recipe = Path.Combine(p.Folder, stem + AtlasRecipeEnding);
        var hasPng = File.Exists(png);
        var hasRecipe = File.Exists(recipe);
        if (hasPng && hasRecipe) throw new BuildError(recipe, $"atlas '{file}' exists both as a PNG and as a recipe");
        if (hasRecipe)
        {
            used.Add(Path.GetFileName(recipe));
            // Painting is passed as a function so that the cache decides whether it has to run.
            // The size is then read from the PNG bytes, which works for cached ones too: an 8-byte
            // signature, a 4-byte length and a 4-byte type put the width at offset 16 and the
            // height at 20.
            var painted = cache.GetOrMake(recipe, BuildCache.FactsOf(recipe), () =>
            {
                var (w, h, rgba) = AtlasPainter.Render(recipe, File.ReadAllBytes(recipe));
                return PngWriter.Encode(w, h, rgba);
            });
            // The size stands in the PNG's header chunk, which the writer puts first.
            return new Atlas(file, painted, BinaryPrimitives.ReadInt32BigEndian(painted.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(painted.AsSpan(20)));
        }
        if (!hasPng) throw new BuildError(p.DescriptionPath, $"atlas '{file}' has neither {file} nor {stem + AtlasRecipeEnding}");
        used.Add(file);
        var bytes = File.ReadAllBytes(png);
        try
        {
            // Decoded only to prove the picture readable and to learn its size; the pixels are
            // dropped and the file's own bytes are kept.
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new Atlas(file, bytes, image.Width, image.Height);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            throw new BuildError(png, "not a readable PNG: " + e.Message);
        }
    }

    private static void CheckImages(Package p)
    {
        // Leads from the atlas id an image names to the loaded atlas, matched by file name. It
        // needs p.Atlases filled, so ReadAtlas must have run for each entry.
        var atlases = p.Description.Atlases.ToDictionary(a => a.Id, a => p.Atlases.Find(x => x.File == a.File), StringComparer.Ordinal);
        foreach (var item in p.Description.Items.Where(i => i.Type == UiItemType.Image))
        {
            var atlas = atlases[item.Atlas];
            var r = item.Rect;
            // The rectangle is x, y, width, height and may touch the far edge: x 192 with width 64
            // fits an atlas 256 wide, x 193 does not.
            if (r[0] < 0 || r[1] < 0 || r[0] + r[2] > atlas.Width || r[1] + r[3] > atlas.Height)
                throw new BuildError(p.DescriptionPath, $"image '{item.Name}' [{string.Join(", ", r)}] is not inside the {atlas.Width}×{atlas.Height} atlas '{atlas.File}'");
        }
    }

    /// <summary>
    /// A missing file and a JSON null both mean no extra relations. Whether the packages exist is
    /// checked later, in Relations.
    /// </summary>
    private static List<string> ReadNamedRelations(string file)
    {
        if (!File.Exists(file)) return new List<string>();
        try
        {
            return JsonSerializer.Deserialize<List<string>>(File.ReadAllBytes(file), SourceJson.Lenient)
                   ?? new List<string>();
        }
        catch (JsonException e)
        {
            throw new BuildError(file, "must be an array of package names: " + e.Message);
        }
    }

    private static void CheckUnique(List<Package> packages)
    {
        // Ids and names share one set of keys because Find accepts either: one package's id may
        // not be another's name. Distinct lets a package use the same text for both.
        var keys = new Dictionary<string, Package>(StringComparer.Ordinal);
        foreach (var p in packages)
        {
            foreach (var key in new[] { p.Description.Id, p.Description.Name }.Distinct())
                if (!keys.TryAdd(key, p))
                    throw new BuildError(p.DescriptionPath, $"package id or name '{key}' is also used by {keys[key].Folder}");
        }
    }

    /// <summary>Ids of the packages whose items this one's children name, then those of relations.json, each once.</summary>
    private static List<string> Relations(Package p, List<Package> all)
    {
        // A list rather than a set, because the order of first mention is kept and goes into the
        // package list.
        var relations = new List<string>();
        void Add(Package other)
        {
            // A package may address its own items; such addresses are checked like others but give
            // no relation.
            if (other != p && !relations.Contains(other.Description.Id)) relations.Add(other.Description.Id);
        }

        foreach (var component in p.Description.Items.Where(i => i.Type == UiItemType.Component))
        {
            foreach (var child in component.Children)
            {
                // Images and components name their item in Src, other children through a loader if
                // they have one. Anything that is not a package address is skipped.
                var address = child.Type is UiChildType.Image or UiChildType.Component ? child.Src : child.Loader?.Url;
                if (address == null || !address.StartsWith(UiPackage.UrlPrefix, StringComparison.Ordinal)) continue;
                var where = $"'{child.Name}' of '{component.Name}' names '{address}'";
                var slash = address.IndexOf('/', UiPackage.UrlPrefix.Length);
                var packageKey = slash < 0 ? "" : address[UiPackage.UrlPrefix.Length..slash];
                var other = Find(all, packageKey) ?? throw new BuildError(p.DescriptionPath, where + ", a package content/ui lacks");
                var itemKey = address[(slash + 1)..];
                var item = other.Description.Items.Find(i => i.Id == itemKey || i.Name == itemKey)
                           ?? throw new BuildError(p.DescriptionPath, where + $", an item package '{other.Description.Name}' lacks");
                // An image or component child demands an item of its own type. A loader accepts
                // whatever type it finds, so the check below cannot fail for it.
                var wanted = child.Type switch { UiChildType.Image => UiItemType.Image, UiChildType.Component => UiItemType.Component, _ => item.Type };
                if (item.Type != wanted) throw new BuildError(p.DescriptionPath, where + (wanted == UiItemType.Image ? ", which is not an image" : ", which is not a component"));
                Add(other);
            }
        }
        // Added after the addresses, so relations found in the description come first and repeated
        // ones are dropped.
        foreach (var key in p.NamedRelations)
            Add(Find(all, key) ?? throw new BuildError(Path.Combine(p.Folder, RelationsFile), $"package '{key}' is not in content/ui"));
        return relations;
    }

    /// <summary>
    /// Returns null when nothing matches; each caller turns that into an error naming its own
    /// source file.
    /// </summary>
    private static Package Find(List<Package> all, string key) => all.Find(o => o.Description.Name == key || o.Description.Id == key);

    /// <summary>
    /// Packs the description and atlases in memory, so that the file on disk, the hash and the
    /// length all come from the same bytes.
    /// </summary>
    private BuiltFile WriteBundle(Package p, HashSet<string> written, HashSet<string> takenNames, HashSet<string> takenKeys)
    {
        var lower = p.PublishName.ToLowerInvariant();
        var name = ContentLayout.UiBundlePrefix + lower + AssetBundle.Extension;
        if (!takenNames.Add(name)) throw new BuildError(p.Folder, $"bundle {name} is also built from content/assets");
        var dir = ContentLayout.UiAssetDir + lower + "/";
        var writer = new AssetBundleWriter(name);
        var resources = new List<(string, string)>();
        void Add(string file, string kind, byte[] bytes)
        {
            var path = dir + file.ToLowerInvariant();
            // The resource key is the asset path without its ending: "Main.png" of package "Shop"
            // gets a key ending in "shop/main". Two assets differing only in their ending would
            // therefore clash.
            var key = path[..path.LastIndexOf('.')];
            if (!takenKeys.Add(key)) throw new BuildError(p.Folder, $"resource {key} is also built from content/assets");
            writer.Add(path, kind, bytes);
            resources.Add((key, path));
        }

        Add(DescriptionFile, AssetKind.Text, p.DescriptionBytes);
        foreach (var atlas in p.Atlases) Add(atlas.File, AssetKind.Texture, atlas.Png);
        using var ms = new MemoryStream();
        writer.Write(ms);
        var bytes = ms.ToArray();
        ContentBuild.WriteIfChanged(Path.Combine(_packageDir, name), bytes, written);
        return new BuiltFile(name, ContentBuild.Sha256(bytes), bytes.Length, resources, Array.Empty<string>());
    }

    /// <summary>
    /// Writes the packages in the order of their folders, which the tree sorts, so unchanged
    /// content gives the same text. A list of the same name already in the config is refused rather
    /// than overwritten.
    /// </summary>
    private BuiltFile WritePackageList(List<Package> packages, HashSet<string> written, List<BuiltFile> config)
    {
        if (config.Any(c => c.Name == ContentLayout.UiPackageDataFile))
            throw new BuildError(ContentLayout.UiPackageDataFile, "is written from content/ui; remove it from content/config");
        var items = new JsonArray();
        foreach (var p in packages)
        {
            items.Add(new JsonObject
            {
                ["pkgId"] = p.Description.Id,
                ["pkgName"] = p.Description.Name,
                ["publishName"] = p.PublishName,
                ["relations"] = new JsonArray(p.Relations.Select(r => (JsonNode)r).ToArray()),
            });
        }
        var bytes = Encoding.UTF8.GetBytes(new JsonObject { ["itemList"] = items }.ToJsonString(s_pretty));
        ContentBuild.WriteIfChanged(Path.Combine(_packageDir, ContentLayout.UiPackageDataFile), bytes, written);
        return new BuiltFile(ContentLayout.UiPackageDataFile, ContentBuild.Sha256(bytes), bytes.Length, Array.Empty<(string, string)>(), Array.Empty<string>());
    }
}
