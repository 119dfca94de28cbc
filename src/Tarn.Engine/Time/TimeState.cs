namespace Tarn.Engine;

/// <summary>The world's clocks: scaled game time, unscaled and real time, and the fixed step.</summary>
public sealed class TimeState
{
    // Guards against losing a step to rounding when frame deltas add up to a whole number of steps.
    private const double StepEpsilon = 1e-7;

    private float _timeScale = 1f;
    private float _deltaTime;
    private double _gameTime;
    private double _fixedTime;
    private double _fixedAccumulator;
    private bool _inFixedStep;

    /// <summary>Scale of game time against real time; 0 stops game time, fixed steps and scaled waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a number of 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed step).</summary>
    public float DeltaTime => _inFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Real seconds of this frame, clamped to <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds (the fixed time inside a fixed step).</summary>
    public double GameTime => _inFixedStep ? _fixedTime : _gameTime;

    /// <summary>Sum of clamped unscaled deltas.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the world started, unclamped.</summary>
    public double RealTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the simulation sees; a longer stall (a blocking load) is cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most fixed steps in one frame; the backlog beyond is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public int FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    internal void BeginFrame(double realDelta)
    {
        if (double.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        RealTime += realDelta;
        UnscaledDeltaTime = (float)Math.Min(realDelta, MaximumDeltaTime);
        UnscaledTime += UnscaledDeltaTime;
        _deltaTime = UnscaledDeltaTime * _timeScale;
        _gameTime += _deltaTime;
        FrameCount++;
    }

    internal int TakeFixedSteps()
    {
        if (_deltaTime <= 0f) return 0;
        _fixedAccumulator += _deltaTime;
        double step = FixedDeltaTime;
        var steps = 0;
        while (_fixedAccumulator + StepEpsilon >= step && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            steps++;
        }
        if (_fixedAccumulator >= step) _fixedAccumulator %= step;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        return steps;
    }

    internal void BeginFixedStep()
    {
        _fixedTime += FixedDeltaTime;
        _inFixedStep = true;
        FixedStepCount++;
    }

    internal void EndFixedStep() => _inFixedStep = false;
}
