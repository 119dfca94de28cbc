using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;

namespace TarnCore;

/// <summary>
/// One download worker: fetches its files in order on a background thread, checks each against the published
/// size and hash, saves it and hands every outcome to the parent. Saving (write, flush to disk, rename) runs on
/// a few saver threads beside the next fetches, so the worker waits on the disk only when they are all still
/// flushing; the thread ends once its last file is saved. A file that stalls on one read or that
/// trickles past its deadline fails as a time-out. A disposed worker cancels its transfer and records nothing more.
/// </summary>
public sealed class DownloadThread : IDisposable
{
    private const int ReadPieceSize = 131072;
    // Saver threads per worker: the disk commits concurrent flushes together.
    private const int SavesInFlight = 8;

    private readonly ResDownloader _parent;
    private readonly List<string> _tasks = new();
    private readonly Dictionary<string, long> _sizeDic = new(StringComparer.Ordinal);
    private readonly string _baseUrl;
    private Thread _thread;
    private readonly DownloadLimits _limits;
    private readonly Dictionary<string, string> _hashDic = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _cancel = new();
    // Set under the parent's result lock, so a result is either recorded before Dispose or never.
    private bool _disposed;

    public DownloadThread(ResDownloader parent)
    {
        _parent = parent;
        _baseUrl = parent.GetBaseUrl();
        _limits = parent.Limits;
    }

    internal int TaskCount
    {
        get
        {
            lock (_tasks) return _tasks.Count;
        }
    }

    internal Thread WorkerThread => _thread;

    public void AddTask(AssetInfo assetInfo)
    {
        lock (_tasks)
        {
            _tasks.Add(assetInfo.bundleName);
            _sizeDic[assetInfo.bundleName] = assetInfo.fileSize;
            _hashDic[assetInfo.bundleName] = assetInfo.hash;
        }
    }

    public void Start()
    {
        _thread = new Thread(ThreadingDownload) { IsBackground = true, Name = "ResDownload" };
        _thread.Start();
    }

    public bool IsThreadEnd()
    {
        var thread = _thread;
        return thread == null || !thread.IsAlive;
    }

    public void Dispose()
    {
        lock (_parent.ResultLock) _disposed = true;
        _cancel.Cancel();
        lock (_tasks)
        {
            _tasks.Clear();
            _sizeDic.Clear();
            _hashDic.Clear();
        }
        _thread = null;
    }

    /// <summary>The worker loop: each task in order, no retries; a failed file waits for the next check.</summary>
    public void ThreadingDownload()
    {
        var piece = new byte[ReadPieceSize];
        var tasks = TakeTasks();
        using var saving = new BlockingCollection<(string name, string url, byte[] data)>(SavesInFlight);
        var savers = new Thread[Math.Min(SavesInFlight, tasks.Count)];
        for (var i = 0; i < savers.Length; i++)
        {
            savers[i] = new Thread(() => SaveAll(saving)) { IsBackground = true, Name = "ResSave" };
            savers[i].Start();
        }
        try
        {
            foreach (var (name, size, hash) in tasks)
            {
                if (Volatile.Read(ref _disposed)) return;
                var url = _baseUrl + name;
                byte[] data = null;
                string error;
                try
                {
                    error = Fetch(name, url, size, hash, piece, out data);
                }
                catch (Exception e)
                {
                    // The thread's edge: whatever the transfer throws becomes this file's error text.
                    if (Volatile.Read(ref _disposed)) return;
                    error = "download error" + FailureDescription.Of(e) + ",download file " + url + " is error";
                }
                if (error != null) Deliver(name, error);
                else saving.Add((name, url, data));
            }
        }
        finally
        {
            saving.CompleteAdding();
            foreach (var saver in savers) saver.Join();
        }
    }

    /// <summary>Downloads and checks one file; null and its bytes when it is ready to save, else the error text.</summary>
    private string Fetch(string name, string url, long expected, string hash, byte[] piece, out byte[] data)
    {
        data = null;
        if (!UpdateFileName.IsSafe(name)) return url + " save is error : " + UpdateFileName.Refusal;
        if (!_parent.IsListedName(name)) return url + " save is error : " + UpdateFileName.UnlistedRefusal;
        var deadlineMs = _limits.FileDeadlineMs(expected);
        using var deadline = new CancellationTokenSource(deadlineMs);
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token, deadline.Token);
        long received;
        try
        {
            using var response = DownloadTransport.Get(url, cancel, _limits.ReadTimeoutMs);
            if (response.StatusCode is not (HttpStatusCode.OK or HttpStatusCode.PartialContent))
                return url + " response is error : httpResponse.StatusCode  " + HTTPRequest.ReasonWithoutSpaces(response);
            data = DownloadTransport.ReadExpected(response, piece, expected, cancel, _limits.ReadTimeoutMs, out received);
        }
        catch (OperationCanceledException e) when (!_cancel.IsCancellationRequested)
        {
            // Which clock ran out: the whole file's, or the one of a single read.
            throw deadline.IsCancellationRequested
                ? new TimeoutException($"not complete within {deadlineMs} ms", e)
                : new TimeoutException($"no answer within {_limits.ReadTimeoutMs} ms", e);
        }
        if (data == null) return url + " size is error : down is " + received + "   server is " + expected;
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(data)), hash, StringComparison.OrdinalIgnoreCase))
        {
            data = null;
            return url + " hash is error";
        }
        return null;
    }

    /// <summary>A saver thread: saves checked files as the worker hands them over, and hands each outcome on.</summary>
    private void SaveAll(BlockingCollection<(string name, string url, byte[] data)> saving)
    {
        foreach (var (name, url, data) in saving.GetConsumingEnumerable())
        {
            if (Volatile.Read(ref _disposed)) continue;
            string error;
            try
            {
                error = _parent.SaveAssetBundleFile(data, name) ? null : url + " save is error";
            }
            catch (Exception e)
            {
                error = "download error" + FailureDescription.Of(e) + ",download file " + url + " is error";
            }
            Deliver(name, error);
        }
    }

    private void Deliver(string name, string error)
    {
        lock (_parent.ResultLock)
        {
            if (_disposed) return;
            _parent.SetDownloadResult(name, error == null, error ?? "");
        }
    }

    /// <summary>A copy of the tasks that have a size, so that Dispose can clear the lists while the loop runs.</summary>
    private List<(string name, long size, string hash)> TakeTasks()
    {
        var tasks = new List<(string, long, string)>();
        lock (_tasks)
        {
            foreach (var name in _tasks)
                if (_sizeDic.TryGetValue(name, out var size)) tasks.Add((name, size, _hashDic[name]));
        }
        return tasks;
    }
}
