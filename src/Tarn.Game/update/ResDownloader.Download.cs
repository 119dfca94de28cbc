using System.Text;
using Tarn.Engine;

namespace TarnCore;

public sealed partial class ResDownloader
{
    /// <summary>
    /// Serializes recording: the edits of the local index and its file, the three lists and the error flag.
    /// Workers also take it to check that they were not stopped before they record.
    /// </summary>
    internal object ResultLock => _downloadList;

    /// <summary>Starts the download of the listed files: up to three workers, on their own threads (main thread).</summary>
    public void StartUpdateRes()
    {
        _localUpdatePath = ResourceLoad.GetUpdateResPath();
        UpdateAnalytics.DownloadBegin(_resBaseUrl);
        try
        {
            ResourceLoad.MakePath();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Every save then fails and is listed; the flow reports it.
            LogUtil.LogWarning("the update folder could not be made: " + e.Message);
        }
        // Two workers of n/2 files, and a third for the odd one; one worker per file up to three.
        var perWorker = Math.Max(1, _updates.Count / 2);
        DownloadThread worker = null;
        for (var i = 0; i < _updates.Count; i++)
        {
            if (i % perWorker == 0)
            {
                worker = new DownloadThread(this);
                _threadList.Add(worker);
            }
            worker.AddTask(_updates[i]);
        }
        if (_updates.Count > 0) _recorder = new DownloadRecorder(this);
        foreach (var thread in _threadList) thread.Start();
    }

    /// <summary>
    /// Records one file's outcome (worker threads). A failure counts as finished at once; a saved file is queued for
    /// the next group commit of the local index and counts as finished once the index that lists it is on disk.
    /// </summary>
    public void SetDownloadResult(string name, bool bSuccess, string error)
    {
        lock (_downloadList)
        {
            if (!bSuccess)
            {
                LogUtil.LogWarning(error);
                _downloadFailList.Add(error);
                _isDownError = true;
                _downloadList.Add(name);
                return;
            }
            if (_recorder != null)
            {
                _recorder.Add(name);
                return;
            }
        }
        // Outside a download (no recorder): the file is committed on its own, here.
        CommitRecords(new List<string> { name }, null);
    }

    /// <summary>Stores one downloaded file in the update directory, replacing any old one only once the new bytes are on disk.</summary>
    public bool SaveAssetBundleFile(byte[] data, string assetBundleName)
    {
        if (!UpdateFileName.IsSafe(assetBundleName))
        {
            LogUtil.LogWarning("save file fail  message : " + UpdateFileName.Refusal + " : " + assetBundleName);
            return false;
        }
        try
        {
            SafeFileWriter.Write(_localUpdatePath + "/" + assetBundleName, data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            LogUtil.LogWarning("save file fail  message : " + e.Message);
            return false;
        }
    }

    /// <summary>After a complete download: takes the published index hash unless something failed or is held back, and the publish number (main thread).</summary>
    public void WriteToLocal()
    {
        if (_remoteAppInfo == null) return;
        bool complete;
        lock (_downloadList) complete = !_isDownError && _waits.Count == 0;
        var local = ResourceLoad.GetLocalAppInfo();
        var newHash = complete && !string.Equals(local.assetTotalHash, _remoteAppInfo.assetTotalHash, StringComparison.Ordinal);
        // The verified publish is current even when only some of its files landed, so anything older is refused from now on.
        var saved = PublishCounter.Raise(_remoteAppInfo.publishNumber);
        if (newHash)
        {
            local.assetTotalHash = _remoteAppInfo.assetTotalHash;
            saved &= ResourceLoad.SaveLocalAppInfo(local);
        }
        if (!saved) lock (_downloadList) _isDownError = true;
    }

    public bool IsDownloadComplete()
    {
        lock (_downloadList) return _downloadList.Count == _updates.Count;
    }

    /// <summary>Finished files in percent, rounded down; 0 with nothing to download.</summary>
    public int GetProgress()
    {
        if (_updates.Count == 0) return 0;
        lock (_downloadList) return _downloadList.Count * 100 / _updates.Count;
    }

    public bool IsDownloadError()
    {
        lock (_downloadList) return _isDownError;
    }

    public List<string> GetDownloadError() => _downloadFailList;

    /// <summary>Whether every failure was a name the game refuses to write: the publish is at fault, not the connection.</summary>
    public bool FailedOnlyOnRefusedNames()
    {
        lock (_downloadList)
        {
            var failures = _downloadFailList.Concat(_SaveFailList).ToList();
            return failures.Count > 0 && failures.All(f => f.Contains(UpdateFileName.Refusal, StringComparison.Ordinal)
                || f.Contains(UpdateFileName.UnlistedRefusal, StringComparison.Ordinal));
        }
    }

    public List<string> GetSaveError() => _SaveFailList;

    /// <summary>Stops every worker; none records anything afterwards.</summary>
    public void DisposeThread()
    {
        foreach (var thread in _threadList) thread.Dispose();
        _threadList.Clear();
        // After the workers: none can queue a file any more, and the index write under way ends before this returns.
        _recorder?.Stop();
        _recorder = null;
    }

    /// <summary>
    /// One group commit: merges the batch into the local index under the result lock, writes and flushes the index
    /// once outside it, then counts the batch as finished. A stopped recorder's batch is dropped unrecorded.
    /// </summary>
    internal void CommitRecords(List<string> batch, DownloadRecorder recorder)
    {
        var merged = new List<string>(batch.Count);
        byte[] index = null;
        lock (_downloadList)
        {
            if (recorder != null && recorder.IsStopping) return;
            foreach (var name in batch)
            {
                var failure = Merge(name);
                if (failure == null) merged.Add(name);
                else RecordFailed(name, failure);
            }
            if (merged.Count > 0) index = Encoding.UTF8.GetBytes(FieldJson.ToJson(_local));
        }
        if (index == null) return;
        string writeFailure = null;
        try
        {
            SafeFileWriter.Write(_localUpdatePath + "/" + PathConst.ASSET_INFO_FILE_NAME, index);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeFailure = FailureDescription.Of(e);
        }
        if (writeFailure != null) FailRecords(merged, writeFailure, recorder);
        else Finish(merged, recorder);
    }

    /// <summary>The batch could not be recorded: each file is listed as a record error and counts as finished.</summary>
    internal void FailRecords(List<string> batch, string failure, DownloadRecorder recorder)
    {
        lock (_downloadList)
        {
            if (recorder != null && recorder.IsStopping) return;
            foreach (var name in batch) RecordFailed(name, failure);
        }
    }

    private void Finish(List<string> batch, DownloadRecorder recorder)
    {
        lock (_downloadList)
        {
            if (recorder != null && recorder.IsStopping) return;
            _downloadList.AddRange(batch);
        }
    }

    private void RecordFailed(string name, string failure)
    {
        var text = "record error " + failure + ", save file is error : " + name;
        LogUtil.LogWarning(text);
        _SaveFailList.Add(text);
        _isDownError = true;
        _downloadList.Add(name);
    }

    /// <summary>Merges the published entry into the matching list of the local index in memory; null, or why it failed.</summary>
    private string Merge(string name)
    {
        var (local, remote) = ListsFor(name);
        if (local == null) return "no index list takes this name";
        var published = remote.Find(e => e.bundleName == name);
        if (published == null) return "the name is not in the published index";
        var own = local.Find(e => e.bundleName == name);
        if (own == null)
        {
            local.Add(published);
        }
        else
        {
            own.resources = published.resources;
            own.hash = published.hash;
            own.depends = published.depends;
            own.fileSize = published.fileSize;
            own.level = published.level;
        }
        return null;
    }

    /// <summary>
    /// Whether a published name may be written at all: not a record the game owns, and listed in the index list
    /// its folder belongs to. Checked before a byte is fetched, since recording would refuse it only after the save.
    /// </summary>
    internal bool IsListedName(string name)
    {
        if (UpdateFileName.IsReserved(name) || _remote == null) return false;
        var (_, remote) = ListsFor(name);
        return remote != null && remote.Exists(e => e.bundleName == name);
    }

    private (List<AssetInfo> local, List<AssetInfo> remote) ListsFor(string name)
    {
        if (name.StartsWith("res/", StringComparison.Ordinal)) return (_local.allAssetBundles, _remote.allAssetBundles);
        if (name.StartsWith("Config/", StringComparison.Ordinal)) return (_local.configAsset, _remote.configAsset);
        if (name.StartsWith("Lua/", StringComparison.Ordinal)) return (_local.allLuaAsset, _remote.allLuaAsset);
        if (name.StartsWith("Release/", StringComparison.Ordinal)) return (_local.needReleaseAsset, _remote.needReleaseAsset);
        return (null, null);
    }
}
