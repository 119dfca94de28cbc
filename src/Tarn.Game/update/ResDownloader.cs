using System.Diagnostics;
using System.Text;

namespace TarnCore;

/// <summary>
/// Decides at start-up whether the application and its resources are current: compares the local application
/// record and bundle index with the ones the update server publishes and lists the files to fetch. The same
/// object then fetches them (its download side lives beside this part).
/// </summary>
public sealed partial class ResDownloader
{
    public enum UpdateMode
    {
        None = 0,
        UpdateApp = 1,
        UpdateRes = 2,
    }

    public delegate void UpdateCheckCall(UpdateMode updateMode, string exceptionMsg);

    /// <summary>The check's answer when updates are on but no update server is configured.</summary>
    public const string NoUpdateUrlError = "error: no update url is configured";

    private bool _isDownError;
    private AssetTotalInfo _remote;
    private AssetTotalInfo _local;
    private AppInfo _remoteAppInfo;
    private string _resBaseUrl = "";
    private string _localUpdatePath;
    private readonly List<string> _downloadList = new();
    private readonly List<string> _downloadFailList = new();
    private readonly List<string> _SaveFailList = new();
    private readonly List<DownloadThread> _threadList = new();
    private DownloadRecorder _recorder;
    private readonly List<AssetInfo> _updates = new();
    private readonly List<AssetInfo> _waits = new();
    private long _totalUpdateSize;
    private UpdateCheckCall _checkHandler;
    // Replies to a check that Clear() has superseded are dropped, so each check ends in one handler call.
    private int _checkGeneration;

    /// <summary>Entries to download now.</summary>
    internal IReadOnlyList<AssetInfo> Updates => _updates;

    /// <summary>Changed entries held back for a later resource level.</summary>
    internal IReadOnlyList<AssetInfo> Waits => _waits;

    internal IReadOnlyList<DownloadThread> Workers => _threadList;

    /// <summary>The time-outs the next workers take; tests shorten them.</summary>
    internal DownloadLimits Limits { get; set; } = DownloadLimits.Default;

    /// <summary>The private copy of the local index that the check trimmed and the downloads extend.</summary>
    internal AssetTotalInfo Local => _local;

    public void SetCheckHandler(UpdateCheckCall checkHandler) => _checkHandler = checkHandler;

    /// <summary>Resets for a new check; the workers stop first, so none records into the emptied lists.</summary>
    public void Clear()
    {
        _checkGeneration++;
        DisposeThread();
        DropUpdateKey();
        lock (_downloadList)
        {
            _isDownError = false;
            _downloadList.Clear();
            _downloadFailList.Clear();
            _SaveFailList.Clear();
        }
        _resBaseUrl = "";
        _remoteIndexHash = null;
        _updates.Clear();
        _waits.Clear();
        _totalUpdateSize = 0;
    }

    /// <summary>Starts a check; the handler gets the result on the main thread (at once when updates are off).</summary>
    public void CheckUpdateMode()
    {
        if (!GameConst.UpdateMode)
        {
            _checkHandler?.Invoke(UpdateMode.None, null);
            return;
        }
        // Without the shipped key nothing published could be believed, so nothing is asked for.
        var keyError = LoadUpdateKey();
        if (keyError != null)
        {
            _checkHandler?.Invoke(UpdateMode.None, keyError);
            return;
        }
        var data = AppInfoRequest(InstanceManager.Url);
        if (data == null)
        {
            _checkHandler?.Invoke(UpdateMode.None, NoUpdateUrlError);
            return;
        }
        Send(data, ParseCheckUpdateMode);
    }

    /// <summary>The published record arrived: its signature is fetched from the same server and checked before the record is read.</summary>
    public void ParseCheckUpdateMode(HTTPResponse httpResponse)
    {
        if (Failed(httpResponse)) return;
        var url = httpResponse.Url;
        var baseUrl = url[..url.IndexOf(PathConst.APP_INFO_FILE_NAME, StringComparison.Ordinal)];
        WithSignature(baseUrl, PathConst.APP_INFO_FILE_NAME, httpResponse.GetResponseText(), (text, _) => TakeAppInfo(text, baseUrl));
    }

    private void TakeAppInfo(string text, string baseUrl)
    {
        var local = ResourceLoad.GetLocalAppInfo();
        var error = PublishedRecords.ReadAppInfo(text, out var remote, out var indexHash);
        var applied = PublishCounter.Read();
        if (error == null && remote.publishNumber < applied) error = ReplayError(remote.publishNumber, applied);
        if (error != null)
        {
            _checkHandler?.Invoke(UpdateMode.None, error);
            return;
        }
        _remoteAppInfo = remote;
        _remoteIndexHash = indexHash;
        if (!string.Equals(local.appVersion, remote.appVersion, StringComparison.Ordinal))
        {
            _checkHandler?.Invoke(UpdateMode.UpdateApp, null);
        }
        else if (!string.Equals(local.assetTotalHash, remote.assetTotalHash, StringComparison.Ordinal))
        {
            // The candidate that answered serves every further file.
            _resBaseUrl = baseUrl;
            CheckUpdateItems();
        }
        else
        {
            LogUtil.Log($"update check: up to date with publish {remote.publishNumber} of {baseUrl}");
            _checkHandler?.Invoke(UpdateMode.None, null);
        }
    }

    public void CheckUpdateItems()
    {
        var data = new HttpData(_resBaseUrl + PathConst.ASSET_INFO_FILE_NAME) { retryCount = 1 };
        data.method = "GET";
        Send(data, ParseCheckUpdateItems);
    }

    /// <summary>The published index arrived: checked against its signature and the record's digest of it before it is read.</summary>
    public void ParseCheckUpdateItems(HTTPResponse httpResponse)
    {
        if (Failed(httpResponse)) return;
        WithSignature(_resBaseUrl, PathConst.ASSET_INFO_FILE_NAME, httpResponse.GetResponseText(), TakeIndex);
    }

    private void TakeIndex(string text, byte[] bytes)
    {
        if (!IsIndexOfRecord(bytes))
        {
            _checkHandler?.Invoke(UpdateMode.None, IndexMismatchError);
            return;
        }
        var clock = Stopwatch.StartNew();
        var error = PublishedRecords.ReadIndex(text, out var remote);
        if (error != null)
        {
            _checkHandler?.Invoke(UpdateMode.None, error);
            return;
        }
        _remote = remote;
        _local = AssetBundleManager.GetLocalAssetInfo();
        LogUtil.Log("parse " + clock.ElapsedMilliseconds);
        clock.Restart();
        var curLevel = ResourceLoad.GetLocalAppInfo().curLevel;
        CheckUpdateList(_local.allAssetBundles, _remote.allAssetBundles, curLevel);
        CheckUpdateList(_local.allLuaAsset, _remote.allLuaAsset, curLevel);
        CheckUpdateList(_local.needReleaseAsset, _remote.needReleaseAsset, curLevel);
        CheckUpdateList(_local.configAsset, _remote.configAsset, curLevel);
        LogUtil.Log("CheckUpdateList " + clock.ElapsedMilliseconds);
        // Even with nothing listed: the download then ends at once and records the new index hash.
        _checkHandler?.Invoke(UpdateMode.UpdateRes, null);
    }

    /// <summary>
    /// Lists the remote entries that are new or changed against <paramref name="localList"/>: in reach of
    /// <paramref name="curLevel"/> to download, above it to hold back. Local entries no longer published leave <paramref name="localList"/>.
    /// </summary>
    public void CheckUpdateList(List<AssetInfo> localList, List<AssetInfo> remoteList, int curLevel)
    {
        var hashes = new Dictionary<string, string>(localList.Count, StringComparer.Ordinal);
        var positions = new Dictionary<string, int>(localList.Count, StringComparer.Ordinal);
        for (var i = 0; i < localList.Count; i++)
        {
            var name = localList[i].bundleName;
            if (hashes.TryAdd(name, localList[i].hash)) positions.Add(name, i);
        }
        foreach (var entry in remoteList)
        {
            positions.Remove(entry.bundleName);
            if (hashes.TryGetValue(entry.bundleName, out var hash) && string.Equals(hash, entry.hash, StringComparison.Ordinal)) continue;
            if (curLevel < entry.level)
            {
                _waits.Add(entry);
                continue;
            }
            _updates.Add(entry);
            _totalUpdateSize += entry.fileSize;
        }
        var gone = new List<int>(positions.Values);
        gone.Sort();
        for (var i = gone.Count - 1; i >= 0; i--) localList.RemoveAt(gone[i]);
    }

    public string GetBaseUrl() => _resBaseUrl;

    public string GetUpdateNotice() => _remoteAppInfo == null ? "update" : _remoteAppInfo.updateNotice;

    public long GetTotalUpdateSize() => _totalUpdateSize;

    /// <summary>A blocking GET of a text (10 s for the connection and for each read); failures are thrown to the caller.</summary>
    public string SimpleHttp(string url)
    {
        using var cancel = new CancellationTokenSource();
        try
        {
            using var response = DownloadTransport.Get(url, cancel);
            response.EnsureSuccessStatusCode();
            return Encoding.UTF8.GetString(DownloadTransport.ReadAll(response, 1024, cancel));
        }
        catch (OperationCanceledException e)
        {
            throw new TimeoutException($"no answer from {url} within {DownloadTransport.TimeoutMs} ms", e);
        }
    }

    public void Dispose()
    {
        DisposeThread();
        DropUpdateKey();
    }

    /// <summary>The published record's request: "updateUrl" first, "updateUrl2" as its candidate; null when neither is set.</summary>
    internal static HttpData AppInfoRequest(UrlManager urls)
    {
        HttpData data = null;
        foreach (var configured in new[] { urls.GetUpdateUrl(false), urls.GetUpdateUrl(true) })
        {
            if (string.IsNullOrEmpty(configured)) continue;
            var url = AppInfoUrl(configured);
            if (data == null) data = new HttpData(url) { retryCount = 1, maxResponseBytes = MaxAppInfoBytes };
            else data.AddCandidateUrl(url);
        }
        if (data != null) data.method = "GET";
        return data;
    }

    /// <summary>A configured server is the folder of the published files; a URL naming the record itself is taken as it is.</summary>
    internal static string AppInfoUrl(string configured)
    {
        if (configured.Contains(PathConst.APP_INFO_FILE_NAME, StringComparison.Ordinal)) return configured;
        return (configured.EndsWith('/') ? configured : configured + "/") + PathConst.APP_INFO_FILE_NAME;
    }

    private bool Failed(HTTPResponse httpResponse)
    {
        if (string.IsNullOrEmpty(httpResponse.Error)) return false;
        _checkHandler?.Invoke(UpdateMode.None, httpResponse.Error);
        return true;
    }

    /// <summary>How long the fetch of one update record (or its signature) may take in all, its retries included.</summary>
    public const int RecordDeadlineMs = 30_000;

    /// <summary>The longest published app record read; a real one is a few hundred bytes.</summary>
    public const long MaxAppInfoBytes = 64 * 1024;

    private void Send(HttpData data, Action<HTTPResponse> parse)
    {
        data.deadline = RecordDeadlineMs;
        var generation = _checkGeneration;
        new HTTPRequest(data, response =>
        {
            if (generation == _checkGeneration) parse(response);
        }).Start();
    }
}
