using System.Security.Cryptography;
using System.Text;
using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// Files of the update folder are believed only as the applied index lists them: when a name first resolves there,
/// its size must match, and its SHA-256 once per file and change (length and write time). A file that does not
/// match, or that no index lists, is set aside, its entry dropped from the update folder's index and the record's
/// total hash forgotten, so the next check fetches it again; until then the name resolves past it.
/// </summary>
internal sealed class UpdateFileCheck
{
    private const string AsideFolder = "update-set-aside";

    private readonly string _updateDir;
    private Dictionary<string, AssetInfo> _entries;
    private readonly Dictionary<string, (long Length, DateTime Written)> _verified = new(StringComparer.Ordinal);

    public UpdateFileCheck(string updateDir) => _updateDir = updateDir;

    /// <summary>Whether <paramref name="full"/>, the update folder's file for <paramref name="name"/>, may be used.</summary>
    public bool Trusts(string name, string full)
    {
        // The records are checked on their own terms: the app record by its reader, the index by its signature when fetched.
        if (name is PathConst.APP_INFO_FILE_NAME or PathConst.ASSET_INFO_FILE_NAME) return true;
        _entries ??= Entries(AssetBundleManager.GetLocalAssetInfo());
        if (!_entries.TryGetValue(name, out var entry)) return SetAside(name, full, "no index lists it");
        var file = new FileInfo(full);
        if (file.Length != entry.fileSize) return SetAside(name, full, $"{file.Length} bytes where the index says {entry.fileSize}");
        var stamp = (file.Length, file.LastWriteTimeUtc);
        if (_verified.TryGetValue(full, out var seen) && seen == stamp) return true;
        string hash;
        try
        {
            using var stream = File.OpenRead(full);
            hash = Convert.ToHexStringLower(SHA256.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SetAside(name, full, "it cannot be read: " + e.Message);
        }
        if (!string.Equals(hash, entry.hash, StringComparison.OrdinalIgnoreCase)) return SetAside(name, full, "its SHA-256 is not the index's");
        _verified[full] = stamp;
        return true;
    }

    /// <summary>
    /// Loads the hashing library (the system's, on its first use) ahead of the first check, which every start makes
    /// on the extracted static data; a start-up worker calls it while the main thread is busy elsewhere.
    /// </summary>
    public static void LoadHashing() => SHA256.HashData(ReadOnlySpan<byte>.Empty);

    /// <summary>Forgets the index read, after the update folder's files or index changed.</summary>
    public void Forget() => _entries = null;

    private static Dictionary<string, AssetInfo> Entries(AssetTotalInfo index)
    {
        var entries = new Dictionary<string, AssetInfo>(StringComparer.Ordinal);
        foreach (var list in new[] { index.allAssetBundles, index.allLuaAsset, index.configAsset, index.needReleaseAsset })
            foreach (var entry in list ?? [])
                if (entry?.bundleName != null) entries.TryAdd(entry.bundleName, entry);
        return entries;
    }

    private bool SetAside(string name, string full, string reason)
    {
        var aside = Path.Combine(Path.GetDirectoryName(_updateDir)!, AsideFolder, name);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(aside)!);
            File.Move(full, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogUtil.LogWarning($"update file {name} is not the applied one ({reason}) and cannot be set aside, so it is not used: {e.Message}");
            return false;
        }
        DropFromIndex(name);
        var record = ResourceLoad.GetLocalAppInfo();
        record.assetTotalHash = null;
        ResourceLoad.SaveLocalAppInfo(record);
        LogUtil.LogWarning($"update file {name} is not the applied one ({reason}): set aside in {AsideFolder}; the next check fetches it again");
        return false;
    }

    /// <summary>Takes the entry out of the update folder's index, so the next check sees the file as missing.</summary>
    private void DropFromIndex(string name)
    {
        _entries?.Remove(name);
        var path = Path.Combine(_updateDir, PathConst.ASSET_INFO_FILE_NAME);
        if (!File.Exists(path)) return;
        try
        {
            var index = FieldJson.FromJson<AssetTotalInfo>(File.ReadAllText(path));
            foreach (var list in new[] { index.allAssetBundles, index.allLuaAsset, index.configAsset, index.needReleaseAsset })
                list?.RemoveAll(e => e?.bundleName == name);
            SafeFileWriter.Write(path, Encoding.UTF8.GetBytes(FieldJson.ToJson(index)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            LogUtil.LogWarning($"the update index could not drop {name}: {e.Message}");
        }
    }
}
