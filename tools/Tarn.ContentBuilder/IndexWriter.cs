/*
 * Turns built-file lists and settings into the JSON bytes of two records. AssetIndex sends each of
 * its four lists through List and keeps the caller's order, while AppRecord sorts its files itself
 * before hashing them. Both finish in Bytes, which PublishSigner also calls, so a record rewritten
 * at publish time keeps the same formatting.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarn.ContentBuilder;

/// <summary>Writes the bundle index and the application record in the field order the game reads.</summary>
public static class IndexWriter
{
    private static readonly JsonSerializerOptions s_pretty = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] AssetIndex(IEnumerable<BuiltFile> bundles, IEnumerable<BuiltFile> lua, IEnumerable<BuiltFile> config, IEnumerable<BuiltFile> release)
    {
        var root = new JsonObject
        {
            ["allAssetBundles"] = List(bundles),
            ["allLuaAsset"] = List(lua),
            ["configAsset"] = List(config),
            ["needReleaseAsset"] = List(release),
        };
        return Bytes(root);
    }

    /// <summary>A record as the builder writes every one: indented UTF-8 without a byte-order mark.</summary>
    public static byte[] Bytes(JsonNode record) => Encoding.UTF8.GetBytes(record.ToJsonString(s_pretty));

    /// <summary>The record's total hash digests every file's name and hash, so any content change changes it.</summary>
    public static byte[] AppRecord(JsonObject settings, IEnumerable<BuiltFile> files)
    {
        var digest = new StringBuilder();
        // Ordinal sorting makes the hash independent of the caller's order and the machine's
        // culture: files b (hash 22) and a (hash 11) digest as "a:11\nb:22\n" either way round.
        foreach (var f in files.OrderBy(f => f.Name, StringComparer.Ordinal)) digest.Append(f.Name).Append(':').Append(f.Hash).Append('\n');
        var total = ContentBuild.Sha256(Encoding.UTF8.GetBytes(digest.ToString()));
        // A setting that is absent or null takes its default, but one of the wrong JSON type makes
        // GetValue throw. Settings not listed here are dropped.
        var record = new JsonObject
        {
            ["appVersion"] = settings["appVersion"]?.GetValue<string>() ?? "1.0",
            ["assetTotalHash"] = total,
            ["curLevel"] = settings["curLevel"]?.GetValue<int>() ?? 10,
            ["curLanguage"] = settings["curLanguage"]?.GetValue<int>() ?? 1,
            ["updateNotice"] = settings["updateNotice"]?.GetValue<string>() ?? "",
            ["isReleaseOk"] = false,
            ["assetFileSize"] = settings["assetFileSize"]?.GetValue<long>() ?? 2097152L,
        };
        return Bytes(record);
    }

    private static JsonArray List(IEnumerable<BuiltFile> files)
    {
        // A JsonNode can have only one parent, so each file gets new arrays for its resources and
        // dependencies.
        var array = new JsonArray();
        foreach (var f in files)
        {
            var resources = new JsonArray();
            foreach (var (name, path) in f.Resources) resources.Add(new JsonObject { ["ResourceName"] = name, ["ResourcePath"] = path });
            var depends = new JsonArray();
            foreach (var d in f.Depends) depends.Add(d);
            array.Add(new JsonObject
            {
                ["bundleName"] = f.Name,
                ["resources"] = resources,
                ["hash"] = f.Hash,
                ["depends"] = depends,
                ["fileSize"] = f.Size,
                ["level"] = 0,
            });
        }
        return array;
    }
}
