using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Tarn.Game.Tests.resources;

/// <summary>
/// Lists a file placed in an update folder in that folder's index, with its size and SHA-256, as the update path
/// does after a download: the game uses update files only as the applied index lists them.
/// </summary>
internal static class AppliedIndex
{
    public static void Admit(string file)
    {
        var full = Path.GetFullPath(file);
        var marker = Path.DirectorySeparatorChar + "update" + Path.DirectorySeparatorChar;
        var at = full.LastIndexOf(marker, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} is not in an update folder");
        var updateDir = full[..(at + marker.Length - 1)];
        var name = Path.GetRelativePath(updateDir, full).Replace('\\', '/');
        var indexPath = Path.Combine(updateDir, "assetinfo.json");
        var index = File.Exists(indexPath) ? JsonNode.Parse(File.ReadAllText(indexPath))!.AsObject() : new JsonObject();
        foreach (var list in new[] { "allAssetBundles", "allLuaAsset", "configAsset", "needReleaseAsset" }) index[list] ??= new JsonArray();
        var entries = index["configAsset"]!.AsArray();
        foreach (var old in entries.Where(e => (string)e!["bundleName"] == name).ToList()) entries.Remove(old);
        var bytes = File.ReadAllBytes(full);
        entries.Add(new JsonObject
        {
            ["bundleName"] = name,
            ["hash"] = Convert.ToHexStringLower(SHA256.HashData(bytes)),
            ["fileSize"] = bytes.Length,
            ["resources"] = new JsonArray(),
            ["depends"] = new JsonArray(),
        });
        File.WriteAllText(indexPath, index.ToJsonString());
    }
}
