using System.Collections;
using Tarn.Engine;

namespace TarnCore;

public sealed partial class DownloadView
{
    public const string ExtractReadError = "dbPath is error";

    /// <summary>First run: copies the packaged files that must be writable into the update directory, one per frame.</summary>
    private IEnumerator OnExtractRes()
    {
        var error = "";
        var updatePath = ResourceLoad.GetUpdateResPath();
        var entries = AssetBundleManager.GetLocalAssetInfo().needReleaseAsset;
        foreach (var dir in StaleDataDirs(updatePath, entries))
        {
            if (Directory.Exists(dir)) error = MoveAsideAndClear(dir);
            if (error.Length > 0) break;
        }
        if (error.Length > 0) entries = new List<AssetInfo>();
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            Progress(i * 100 / count, "extract_res");
            error = Extract(entries[i].bundleName, updatePath);
            if (error.Length > 0) break;
            yield return WaitForEndOfFrame.Instance;
        }
        if (error.Length == 0) error = MarkReleased();
        if (error.Length > 0)
        {
            ShowRetry(TipCenter.Instance.Format("extract_error", error), StartCheckExtract);
            yield break;
        }
        yield return WaitForEndOfFrame.Instance;
        StartCheckExtract();
    }

    /// <summary>Copies one packaged file; "" or the error text.</summary>
    private static string Extract(string bundleName, string updatePath)
    {
        // The index names the files; none may land outside the update directory.
        if (!UpdateFileName.IsSafe(bundleName)) return UpdateFileName.Refusal + " : " + bundleName;
        var data = ReadPackaged(bundleName);
        // An empty file is a file: only one that cannot be read stops the extraction.
        if (data == null) return ExtractReadError;
        var target = Path.Combine(updatePath, bundleName);
        try
        {
            ResourceLoad.WriteDataFile(data, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FailureDescription.Of(e);
        }
        return DataFileProblem(bundleName, target) ?? "";
    }

    /// <summary>Null, or why an extracted static database is unusable.</summary>
    private static string DataFileProblem(string bundleName, string path)
    {
        if (!bundleName.EndsWith(".db", StringComparison.OrdinalIgnoreCase)) return null;
        var problem = SQLite.CheckFile(path);
        return problem == null ? null : bundleName + " is damaged: " + problem;
    }

    /// <summary>
    /// Whether the static databases extracted on an earlier run are sound. A missing one stays missing, as
    /// extraction runs once per installation; a damaged one would read as empty tables.
    /// </summary>
    private static bool ExtractedDataIsSound()
    {
        var updatePath = ResourceLoad.GetUpdateResPath();
        foreach (var entry in AssetBundleManager.GetLocalAssetInfo().needReleaseAsset)
        {
            var path = Path.Combine(updatePath, entry.bundleName);
            if (!UpdateFileName.IsSafe(entry.bundleName) || !File.Exists(path)) continue;
            var problem = DataFileProblem(entry.bundleName, path);
            if (problem == null) continue;
            LogUtil.LogWarning(problem + ": extracting again");
            return false;
        }
        return true;
    }

    /// <summary>The packaged file's bytes; null when it cannot be read, whatever the reason.</summary>
    private static byte[] ReadPackaged(string bundleName)
    {
        try
        {
            return ApkReader.Instance.ReadAll(Path.Combine(ResourceLoad.GetPackageResPath(), bundleName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            LogUtil.LogWarning("a packaged file could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Records the finished extraction; without it every start would extract again.</summary>
    private static string MarkReleased()
    {
        var info = ResourceLoad.GetLocalAppInfo();
        info.isReleaseOk = true;
        return ResourceLoad.SaveLocalAppInfo(info) ? "" : "save " + PathConst.APP_INFO_FILE_NAME + " is error";
    }

    /// <summary>
    /// The folders the extraction writes into: the data folder "db" and each folder the packaged files land in
    /// (the static data lives under "Release/db"), so that no stale file survives beside the fresh ones.
    /// </summary>
    private static List<string> StaleDataDirs(string updatePath, List<AssetInfo> entries)
    {
        var dirs = new List<string> { Path.Combine(updatePath, PathConst.Asset_DB_NAME) };
        foreach (var entry in entries)
        {
            if (!UpdateFileName.IsSafe(entry.bundleName)) continue;
            var dir = Path.GetDirectoryName(Path.Combine(updatePath, entry.bundleName));
            if (!string.IsNullOrEmpty(dir) && dir != updatePath && !dirs.Contains(dir)) dirs.Add(dir);
        }
        return dirs;
    }

    /// <summary>An old data folder goes aside under a fresh name and is emptied; "" or the error text.</summary>
    private static string MoveAsideAndClear(string dbDir)
    {
        var tempDir = dbDir + Guid.NewGuid().ToString("D");
        try
        {
            Directory.Move(dbDir, tempDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FailureDescription.Of(e);
        }
        FileUtils.Instance.ClearFolder(tempDir);
        LogUtil.Log("tempDir " + tempDir);
        return "";
    }
}
