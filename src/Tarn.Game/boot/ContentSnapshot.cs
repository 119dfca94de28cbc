using System.Security.Cryptography;
using System.Text.Json;

namespace TarnCore;

/// <summary>
/// The shipped package's files by name with their hashes, as its index lists them (bundles, scripts, configuration,
/// data), and the scene files: two snapshots tell which of them a new build changed.
/// </summary>
public sealed class ContentSnapshot
{
    private static readonly string[] s_sections = { "allAssetBundles", "allLuaAsset", "configAsset", "needReleaseAsset" };

    private readonly Dictionary<string, string> _hashes;

    private ContentSnapshot(Dictionary<string, string> hashes) => _hashes = hashes;

    /// <summary>Reads the shipped package's index (a missing or unreadable one is empty) and its scenes.</summary>
    public static ContentSnapshot Read()
    {
        var hashes = new Dictionary<string, string>(StringComparer.Ordinal);
        var index = Path.Combine(ResourceLoad.GetPackageResPath(), PathConst.ASSET_INFO_FILE_NAME);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(index));
            foreach (var section in s_sections)
            {
                if (!doc.RootElement.TryGetProperty(section, out var items) || items.ValueKind != JsonValueKind.Array) continue;
                foreach (var item in items.EnumerateArray())
                    if (item.TryGetProperty("bundleName", out var name) && item.TryGetProperty("hash", out var hash))
                        hashes[name.GetString() ?? ""] = hash.GetString();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            // A build in the middle of being copied: the next stamp brings the whole one.
        }
        var scenes = Path.Combine(PathUtil.AppContentPath, GameBoot.ScenesFolder);
        if (Directory.Exists(scenes))
        {
            foreach (var file in Directory.EnumerateFiles(scenes, "*.json"))
            {
                try
                {
                    hashes[GameBoot.ScenesFolder + "/" + Path.GetFileName(file)] = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file)));
                }
                catch (IOException)
                {
                }
            }
        }
        return new ContentSnapshot(hashes);
    }

    /// <summary>The names whose hash differs, which are new, or which are gone, in name order.</summary>
    public List<string> ChangedIn(ContentSnapshot next)
    {
        var changed = next._hashes.Where(kv => _hashes.GetValueOrDefault(kv.Key) != kv.Value).Select(kv => kv.Key)
            .Concat(_hashes.Keys.Where(k => !next._hashes.ContainsKey(k)));
        return changed.Order(StringComparer.Ordinal).ToList();
    }
}
