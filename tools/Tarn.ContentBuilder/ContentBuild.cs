using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Tarn.Engine;
using TarnCore;

namespace Tarn.ContentBuilder;

/// <summary>
/// Builds a content folder into a StreamingAssets folder: gameconfig.json, and pkg/ with the bundles
/// under "res/", scripts under "Lua/", configuration under "Config/", the static data under
/// "Release/db/", the scripts' protobuf schemas as descriptor sets, the bundle index and the application record, and the public update key when a signing key
/// is given (without one the build accepts no update). Optionally also a signed publish folder.
/// </summary>
public sealed class ContentBuild
{
    private readonly string _src;
    private readonly string _out;
    private readonly Action<string> _log;
    private readonly SigningKey _key;
    private readonly BuildCache _cache;

    /// <summary><paramref name="cache"/> carries what earlier builds made from unchanged sources (a watching build's).</summary>
    public ContentBuild(string sourceDir, string outputDir, Action<string> log = null, SigningKey signingKey = null, BuildCache cache = null)
    {
        _src = Path.GetFullPath(sourceDir);
        _out = Path.GetFullPath(outputDir);
        _log = log ?? (_ => { });
        _key = signingKey;
        _cache = cache ?? new BuildCache();
    }

    public string PackageDir => Path.Combine(_out, ContentLayout.PackageDir);

    /// <summary>Builds unless the sources are unchanged since the last build; true when it built.</summary>
    public bool Run(bool force = false)
    {
        if (!Directory.Exists(_src)) throw new BuildError(_src, "content folder not found");
        // An output folder inside the content folder (examples/x/build) is no source of it.
        var tree = new SourceTree(_src, _out);
        var stamp = SourceStamp(tree);
        var stampFile = Path.Combine(_out, ContentLayout.StampFile);
        if (!force && File.Exists(stampFile) && File.ReadAllText(stampFile) == stamp && Directory.Exists(PackageDir))
        {
            _log("content is up to date");
            return false;
        }

        Directory.CreateDirectory(PackageDir);
        var written = new HashSet<string>(StringComparer.Ordinal);
        var bundles = new BundleStep(tree, PackageDir, BundlePlan.Load(tree.FindFile(ContentLayout.BundlesFile)), _cache).Run(written);
        var lua = CopyTree(tree, ContentLayout.LuaDir, ContentLayout.LuaPrefix, written, ProtoStep.IsSchema);
        lua.AddRange(new ProtoStep(tree, PackageDir).Run(written));
        var config = CopyTree(tree, ContentLayout.ConfigDir, ContentLayout.ConfigPrefix, written);
        new UiPackageStep(tree, PackageDir, _cache).Run(written, bundles, config);
        var data = new StaticDataStep(tree, PackageDir).Run(written);

        var index = IndexWriter.AssetIndex(bundles, lua, config, data);
        WriteIfChanged(Path.Combine(PackageDir, ContentLayout.AssetInfoFile), index, written);
        var app = IndexWriter.AppRecord(ReadAppSettings(tree), bundles.Concat(lua).Concat(config).Concat(data));
        WriteIfChanged(Path.Combine(PackageDir, ContentLayout.AppInfoFile), app, written);
        if (_key != null) WriteIfChanged(Path.Combine(PackageDir, UpdateSignature.KeyFileName), Encoding.ASCII.GetBytes(_key.PublicKeyPem), written);
        CopyGameConfig(tree);
        var scenes = CopyScenes(tree);
        RemoveStale(written);
        SceneCheck.Run(_out, scenes);

        File.WriteAllText(stampFile, stamp);
        _log($"built {bundles.Count} bundles, {lua.Count} scripts, {config.Count} configuration files, {data.Count} data files, {scenes.Count} scenes into {_out}");
        return true;
    }

    /// <summary>
    /// Copies the built package with its index and record into a folder a static web server can serve, and signs
    /// the two records with the build's signing key. Returns the publish number.
    /// </summary>
    public long Publish(string publishDir)
    {
        var dest = Path.GetFullPath(publishDir);
        if (_key == null) throw new BuildError(dest, "publishing needs a signing key");
        Directory.CreateDirectory(dest);
        var previous = PublishSigner.PublishedNumber(dest);
        var keyFile = Path.Combine(PackageDir, UpdateSignature.KeyFileName);
        foreach (var file in Directory.EnumerateFiles(PackageDir, "*", SearchOption.AllDirectories))
        {
            // The game takes its key from its own package only; the update server has no use for it.
            if (file == keyFile) continue;
            var rel = Path.GetRelativePath(PackageDir, file);
            var target = Path.Combine(dest, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        var number = PublishSigner.Seal(dest, _key, previous);
        _log($"published to {dest}, publish number {number}, signed with {_key.Path}");
        return number;
    }

    private List<BuiltFile> CopyTree(SourceTree tree, string dir, string prefix, HashSet<string> written, Func<string, bool> builtElsewhere = null)
    {
        var files = new List<BuiltFile>();
        // A script the game could not load is refused here, with the line Lua names.
        Tarn.Scripting.LuaState syntax = null;
        try
        {
            foreach (var (rel, file) in tree.Files(dir, recursive: true))
            {
                if (builtElsewhere?.Invoke(rel) == true) continue;
                var bytes = File.ReadAllBytes(file);
                var name = prefix + rel;
                if (rel.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) CheckJson(file, bytes);
                if (rel.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) && (syntax ??= new Tarn.Scripting.LuaState()).CheckSyntax(bytes, name) is { } error)
                    throw new BuildError(file, error);
                WriteIfChanged(Path.Combine(PackageDir, name), bytes, written);
                files.Add(new BuiltFile(name, Sha256(bytes), bytes.Length, Array.Empty<(string, string)>(), Array.Empty<string>()));
            }
        }
        finally
        {
            syntax?.Dispose();
        }
        return files;
    }

    private static JsonObject ReadAppSettings(SourceTree tree)
    {
        var file = tree.FindFile(ContentLayout.AppFile);
        if (file == null) return new JsonObject();
        try
        {
            return JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new BuildError(file, "must be a JSON object");
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new BuildError(file, e.Message);
        }
    }

    private void CopyGameConfig(SourceTree tree)
    {
        var file = tree.FindFile(ContentLayout.GameConfigFile);
        if (file == null) return;
        var bytes = File.ReadAllBytes(file);
        CheckJson(file, bytes);
        WriteIfChanged(Path.Combine(_out, ContentLayout.GameConfigFile), bytes, null);
    }

    /// <summary>Copies the scenes named by the scene list, each checked to be JSON, into "Scenes/"; gives each name with its source.</summary>
    private List<(string name, string file)> CopyScenes(SourceTree tree)
    {
        var scenes = new List<(string name, string file)>();
        if (!tree.HasFolder(ContentLayout.ScenesDir)) return scenes;
        var listFile = tree.FindFile(ContentLayout.ScenesDir + "/" + ContentLayout.SceneListFile)
                       ?? throw new BuildError(Path.Combine(_src, ContentLayout.ScenesDir, ContentLayout.SceneListFile), "the scene list is missing");
        var listBytes = File.ReadAllBytes(listFile);
        CheckJson(listFile, listBytes);
        string[] names;
        try
        {
            names = System.Text.Json.JsonSerializer.Deserialize<string[]>(listBytes) ?? Array.Empty<string>();
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new BuildError(listFile, "must be an array of scene names: " + e.Message);
        }
        var outDir = Path.Combine(_out, ContentLayout.ScenesOutDir);
        var written = new HashSet<string>(StringComparer.Ordinal);
        WriteIfChanged(Path.Combine(outDir, ContentLayout.SceneListFile), listBytes, written);
        foreach (var name in names)
        {
            var file = tree.FindFile(ContentLayout.ScenesDir + "/" + name + ".json")
                       ?? throw new BuildError(listFile, $"scene \"{name}\" has no file {name}.json");
            var bytes = File.ReadAllBytes(file);
            CheckJson(file, bytes);
            WriteIfChanged(Path.Combine(outDir, name + ".json"), bytes, written);
            scenes.Add((name, file));
        }
        foreach (var stale in Directory.EnumerateFiles(outDir))
            if (!written.Contains(Path.GetFullPath(stale))) File.Delete(stale);
        return scenes;
    }

    private void RemoveStale(HashSet<string> written)
    {
        foreach (var file in Directory.EnumerateFiles(PackageDir, "*", SearchOption.AllDirectories))
            if (!written.Contains(Path.GetFullPath(file))) File.Delete(file);
    }

    /// <summary>A digest of every source path, size and time (shared ones too), and of the builder itself.</summary>
    private string SourceStamp(SourceTree tree)
    {
        var sb = new StringBuilder();
        sb.Append(typeof(ContentBuild).Assembly.ManifestModule.ModuleVersionId).Append('\n');
        // Another key (or none) must rebuild, or the package would keep the old public key.
        sb.Append(_key?.PublicKeyPem ?? "no update key").Append('\n');
        foreach (var (rel, file) in tree.Files("", recursive: true))
        {
            var info = new FileInfo(file);
            sb.Append(rel).Append('|').Append(info.Length).Append('|').Append(info.LastWriteTimeUtc.Ticks).Append('\n');
        }
        return Sha256(Encoding.UTF8.GetBytes(sb.ToString()));
    }

    internal static void CheckJson(string file, byte[] bytes)
    {
        try
        {
            using var _ = System.Text.Json.JsonDocument.Parse(bytes, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new BuildError(file, "invalid JSON: " + e.Message);
        }
    }

    /// <summary>Writes only when the bytes differ, so unchanged outputs keep their times.</summary>
    internal static void WriteIfChanged(string path, byte[] bytes, HashSet<string> written)
    {
        var full = Path.GetFullPath(path);
        written?.Add(full);
        if (File.Exists(full) && new FileInfo(full).Length == bytes.Length && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    internal static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
