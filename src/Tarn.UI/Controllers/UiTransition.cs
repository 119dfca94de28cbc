namespace Tarn.UI;

/// <summary>
/// A named animation of a component's children: keyframes that set or tween their properties.
/// Runs on engine time unless told to ignore the time scale.
/// </summary>
public sealed class UiTransition
{
    private readonly List<UiTransitionItem> _items = new();
    private readonly int _defaultTimes;
    private int _timesLeft;
    private int _running;
    private Action _onComplete;

    internal UiTransition(UiComponent owner, UiTransitionDescription description)
    {
        Owner = owner;
        Name = description.Name;
        _defaultTimes = description.Times;
        AutoPlay = description.AutoPlay;
        foreach (var d in description.Items)
        {
            var target = string.IsNullOrEmpty(d.Target) ? owner : owner.GetChild(d.Target);
            if (target != null) _items.Add(new UiTransitionItem(this, target, d));
        }
    }

    public string Name { get; }

    public UiComponent Owner { get; }

    internal bool AutoPlay { get; }

    public bool Playing { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public bool IgnoreEngineTimeScale { get; set; }

    /// <summary>Seconds of one round.</summary>
    public float TotalDuration => _items.Count == 0 ? 0f : _items.Max(i => i.End);

    /// <summary>Plays from the start, as many rounds as the description says (-1: until stopped).</summary>
    public void Play() => Play(_defaultTimes, 0f, null);

    public void Play(Action onComplete) => Play(_defaultTimes, 0f, onComplete);

    /// <summary>Plays from the start <paramref name="times"/> rounds (-1: until stopped) after <paramref name="delay"/> seconds; a running play stops first.</summary>
    public void Play(int times, float delay, Action onComplete)
    {
        Stop(false, false);
        if (times == 0) return;
        Playing = true;
        _timesLeft = times;
        _onComplete = onComplete;
        StartRound(delay);
    }

    public void Stop() => Stop(true, false);

    /// <summary>Stops; <paramref name="setToComplete"/> jumps every keyframe to its end, <paramref name="processCallback"/> runs the completion callback.</summary>
    public void Stop(bool setToComplete, bool processCallback)
    {
        if (!Playing) return;
        Playing = false;
        var callback = _onComplete;
        _onComplete = null;
        foreach (var item in _items) item.Stop(setToComplete);
        if (processCallback) callback?.Invoke();
    }

    internal void ItemDone()
    {
        if (!Playing || --_running > 0) return;
        if (_timesLeft > 0) _timesLeft--;
        if (_timesLeft != 0)
        {
            StartRound(0f);
            return;
        }
        Finish();
    }

    private void StartRound(float delay)
    {
        _running = _items.Count;
        if (_running == 0)
        {
            Finish();
            return;
        }
        foreach (var item in _items) item.Start(delay, TimeScale, IgnoreEngineTimeScale);
    }

    private void Finish()
    {
        Playing = false;
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
    }
}
