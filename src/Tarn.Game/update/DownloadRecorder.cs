namespace TarnCore;

/// <summary>
/// Records saved files in the local index in group commits, on its own thread: every file that finished while
/// the previous index write was under way goes into the next one, so the workers never wait for the index and
/// the index is written and flushed once per batch instead of once per file. A stopped recorder drops what it
/// has not started and waits for the write under way, so nothing lands on disk after <see cref="Stop"/>.
/// </summary>
internal sealed class DownloadRecorder
{
    private readonly ResDownloader _parent;
    private readonly List<string> _pending = new();
    private readonly Thread _thread;
    private volatile bool _stopping;

    public DownloadRecorder(ResDownloader parent)
    {
        _parent = parent;
        _thread = new Thread(Run) { IsBackground = true, Name = "ResRecord" };
        _thread.Start();
    }

    public bool IsStopping => _stopping;

    /// <summary>Queues a saved file for the next commit.</summary>
    public void Add(string name)
    {
        lock (_pending)
        {
            _pending.Add(name);
            Monitor.Pulse(_pending);
        }
    }

    public void Stop()
    {
        lock (_pending)
        {
            _stopping = true;
            _pending.Clear();
            Monitor.Pulse(_pending);
        }
        if (Thread.CurrentThread != _thread) _thread.Join();
    }

    private void Run()
    {
        var batch = new List<string>();
        while (true)
        {
            lock (_pending)
            {
                while (_pending.Count == 0 && !_stopping) Monitor.Wait(_pending);
                if (_stopping) return;
                batch.AddRange(_pending);
                _pending.Clear();
            }
            try
            {
                _parent.CommitRecords(batch, this);
            }
            catch (Exception e)
            {
                // The thread's edge: the batch is listed as not recorded, and the files are fetched again next time.
                _parent.FailRecords(batch, FailureDescription.Of(e), this);
            }
            batch.Clear();
        }
    }
}
