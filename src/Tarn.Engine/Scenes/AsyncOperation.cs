namespace Tarn.Engine;

/// <summary>
/// Work that finishes over several frames (scene loads, bundle and asset requests): progress from 0 to
/// 1, done once, and a completion callback on the main thread. A failed operation is done with an
/// <see cref="Error"/> and keeps the progress it had reached.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    /// <summary>0 to 1; 1 only once the work is complete.</summary>
    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>Why the operation failed, or null.</summary>
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error == null;

    /// <summary>
    /// For scene loads: while false, a loaded scene waits at progress 0.9 and is not put in place.
    /// Other operations ignore it.
    /// </summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the operation is done (failed ones too); a handler added later is called at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    protected void ReportProgress(float progress)
    {
        if (IsDone) return;
        Progress = Math.Clamp(progress, Progress, 1f);
    }

    protected void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        Finish();
    }

    protected void Fail(string error)
    {
        if (IsDone) return;
        Error = string.IsNullOrEmpty(error) ? "failed" : error;
        Finish();
    }

    private void Finish()
    {
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers == null) return;
        try
        {
            handlers(this);
        }
        catch (Exception e) when (e is not CallbackException && EngineWorld.Current != null)
        {
            EngineWorld.Current.ReportException(e, $"{GetType().Name}.Completed");
        }
    }
}
