namespace Tarn.UI;

/// <summary>
/// One running tween. Made by <see cref="Tween"/>; set up with the chainable setters in the frame it was
/// made; counts time from the next frame on, on engine (scaled) time unless told to ignore the time scale.
/// A handle stays valid after the tween ends: killing a finished tween does nothing.
/// </summary>
public sealed class Tweener
{
    private enum State { Running, Completed, Killed }

    private TweenValue _start;
    private TweenValue _end;
    private TweenValue _value;
    private TweenValue _delta;
    private int _size;
    private bool _shake;
    private float _amplitude;
    private float _elapsed;
    private bool _started;
    private State _state;
    private TweenCallback _onStart;
    private TweenCallback _onUpdate;
    private TweenCallback _onComplete;

    internal Tweener(int size, in TweenValue start, in TweenValue end, float duration, int frame)
    {
        _size = size;
        _start = start;
        _end = end;
        _value = start;
        Duration = duration;
        FrameAdded = frame;
    }

    internal static Tweener Shake(int size, in TweenValue start, float amplitude, float duration, int frame) =>
        new(size, start, start, duration, frame) { _shake = true, _amplitude = amplitude };

    internal int FrameAdded { get; }

    internal UiProperty? Property { get; private set; }

    public float Delay { get; private set; }

    public float Duration { get; private set; }

    public EaseType Ease { get; private set; } = EaseType.QuadOut;

    public float EaseOvershootOrAmplitude { get; private set; } = EaseEvaluator.DefaultOvershootOrAmplitude;

    public float EasePeriod { get; private set; }

    /// <summary>Multiplies the time the tween sees.</summary>
    public float TimeScale { get; private set; } = 1f;

    /// <summary>Runs on real time: the engine's time scale does not slow it.</summary>
    public bool IgnoreEngineTimeScale { get; private set; }

    public object Target { get; private set; }

    public object UserData { get; private set; }

    public TweenValue StartValue => _start;

    public TweenValue EndValue => _end;

    /// <summary>The current value.</summary>
    public TweenValue Value => _value;

    /// <summary>For a shake, the current displacement from the start; otherwise the change at the last update.</summary>
    public TweenValue DeltaValue => _delta;

    /// <summary>The eased fraction 0 to 1 at the last update (elastic and back curves overshoot it).</summary>
    public float NormalizedTime { get; private set; }

    /// <summary>Seconds run since the delay ended.</summary>
    public float Elapsed => Math.Max(0f, _elapsed - Delay);

    /// <summary>Reached its end, by running out or by a kill that completed it.</summary>
    public bool Completed => _state == State.Completed;

    /// <summary>Still running (or waiting out its delay).</summary>
    public bool IsActive => _state == State.Running;

    public Tweener SetDelay(float delay)
    {
        Delay = delay;
        return this;
    }

    public Tweener SetDuration(float duration)
    {
        Duration = duration;
        return this;
    }

    public Tweener SetEase(EaseType ease)
    {
        Ease = ease;
        return this;
    }

    public Tweener SetEase(EaseType ease, float overshootOrAmplitude, float period)
    {
        Ease = ease;
        EaseOvershootOrAmplitude = overshootOrAmplitude;
        EasePeriod = period;
        return this;
    }

    public Tweener SetEaseOvershootOrAmplitude(float value)
    {
        EaseOvershootOrAmplitude = value;
        return this;
    }

    public Tweener SetEasePeriod(float value)
    {
        EasePeriod = value;
        return this;
    }

    public Tweener SetTimeScale(float timeScale)
    {
        TimeScale = timeScale;
        return this;
    }

    public Tweener SetIgnoreEngineTimeScale(bool value)
    {
        IgnoreEngineTimeScale = value;
        return this;
    }

    public Tweener SetTarget(object target)
    {
        Target = target;
        return this;
    }

    internal Tweener SetTarget(ITweenTarget target, UiProperty property)
    {
        Target = target;
        Property = property;
        return this;
    }

    public Tweener SetUserData(object data)
    {
        UserData = data;
        return this;
    }

    public Tweener OnStart(TweenCallback callback)
    {
        _onStart = callback;
        return this;
    }

    public Tweener OnUpdate(TweenCallback callback)
    {
        _onUpdate = callback;
        return this;
    }

    public Tweener OnComplete(TweenCallback callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and reports completion.</summary>
    public void Kill(bool complete = false)
    {
        if (_state != State.Running) return;
        if (!complete)
        {
            _state = State.Killed;
            return;
        }
        if (!_started)
        {
            _started = true;
            _onStart?.Invoke(this);
            if (_state != State.Running) return;
        }
        _elapsed = Delay + Duration;
        Evaluate(Duration);
        Finish();
    }

    internal void Advance(float deltaTime)
    {
        if (Target is ITweenTarget { IsDisposed: true })
        {
            _state = State.Killed;
            return;
        }
        _elapsed += deltaTime * TimeScale;
        if (!_started)
        {
            if (_elapsed < Delay) return;
            _started = true;
            _onStart?.Invoke(this);
            if (_state != State.Running) return;
        }
        var t = _elapsed - Delay;
        var ended = t >= Duration;
        Evaluate(ended ? Duration : t);
        if (ended) Finish();
        else _onUpdate?.Invoke(this);
    }

    private void Finish()
    {
        _onUpdate?.Invoke(this);
        if (_state != State.Running) return;
        _state = State.Completed;
        _onComplete?.Invoke(this);
    }

    private void Evaluate(float t)
    {
        if (_shake) EvaluateShake(t);
        else EvaluateEase(t);
        if (Property is { } property && Target is ITweenTarget o) o.SetProperty(property, _value);
    }

    private void EvaluateEase(float t)
    {
        var k = EaseEvaluator.Evaluate(Ease, t, Duration, EaseOvershootOrAmplitude, EasePeriod);
        NormalizedTime = k;
        var last = _value;
        _value.X = _start.X + (_end.X - _start.X) * k;
        if (_size > 1) _value.Y = _start.Y + (_end.Y - _start.Y) * k;
        if (_size > 2) _value.Z = _start.Z + (_end.Z - _start.Z) * k;
        if (_size > 3) _value.W = _start.W + (_end.W - _start.W) * k;
        _delta = new TweenValue(_value.X - last.X, _value.Y - last.Y, _value.Z - last.Z, _value.W - last.W);
    }

    private void EvaluateShake(float t)
    {
        // The jitter shrinks linearly to nothing, so the shake ends exactly at its start value.
        var left = Duration > 0f ? Math.Max(0f, 1f - t / Duration) : 0f;
        NormalizedTime = 1f - left;
        var r = _amplitude * left;
        var rng = Random.Shared;
        _delta = default;
        if (r > 0f)
        {
            _delta.X = (rng.NextSingle() * 2f - 1f) * r;
            if (_size > 1) _delta.Y = (rng.NextSingle() * 2f - 1f) * r;
            if (_size > 2) _delta.Z = (rng.NextSingle() * 2f - 1f) * r;
        }
        _value = new TweenValue(_start.X + _delta.X, _start.Y + _delta.Y, _start.Z + _delta.Z, _start.W);
    }
}
