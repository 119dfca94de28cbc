namespace Tarn.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on the transforms below its object, on
/// scaled time. One layer (0). A cross-fade makes the new state current at once and blends from the
/// pose the object had when it was called. Animation events call the method of their name on the
/// object's behaviours.
/// </summary>
public sealed class Animator : Behaviour, ISystemMember
{
    private AnimatorController? _controller;
    private float _speed = 1f;
    private AnimatorState? _state;
    private ClipBinding? _binding;
    private Dictionary<AnimationClip, ClipBinding>? _bindings;
    /// <summary>Clip seconds since the state started, unwrapped (grows past the clip length on loops).</summary>
    private double _time;
    private bool _eventsIncludeStart;
    private float _fadeElapsed;
    private float _fadeDuration;
    private int _playVersion;
    private HashSet<string>? _reportedReceivers;
    private bool _reportedNoController;

    int ISystemMember.SystemSlot { get; set; } = -1;

    /// <summary>Setting another controller starts its default state (once the animator is enabled).</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            _state = null;
            _binding = null;
            _bindings?.Clear();
            if (Live && value != null) Enter(value.DefaultState, 0f, 0f);
        }
    }

    /// <summary>Multiplies every state's speed; 0 holds the pose.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "An animator speed is a finite number.");
            _speed = value;
        }
    }

    /// <summary>True while a cross-fade is blending.</summary>
    public bool IsInTransition(int layer)
    {
        CheckLayer(layer, allowAll: false);
        return _fadeDuration > 0f;
    }

    public bool HasState(string stateName) => _controller?.FindState(stateName) != null;

    /// <summary>
    /// Starts <paramref name="stateName"/> at <paramref name="normalizedTime"/> (passes; 0 = start). Without a
    /// time, a state already playing goes on and another starts from the beginning. A missing state plays
    /// nothing and is reported once.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        CheckLayer(layer, allowAll: true);
        var state = Resolve(stateName);
        if (state == null) return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (state == _state) return;
            normalizedTime = 0f;
        }
        Enter(state, normalizedTime, 0f);
    }

    /// <summary>
    /// Makes <paramref name="stateName"/> current from <paramref name="normalizedTimeOffset"/>, blending from the
    /// present pose over <paramref name="normalizedTransitionDuration"/> × the new state's length.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        CheckLayer(layer, allowAll: true);
        var state = Resolve(stateName);
        if (state == null) return;
        var duration = float.IsFinite(normalizedTransitionDuration) ? MathF.Max(0f, normalizedTransitionDuration) * state.Length : 0f;
        Enter(state, normalizedTimeOffset, _state == null ? 0f : duration);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        CheckLayer(layer, allowAll: false);
        return _state == null ? default : new AnimatorStateInfo(_state, (float)(_time / _state.Clip.Length));
    }

    /// <summary>The clips playing on the layer: the current state's clip, or none.</summary>
    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layer)
    {
        CheckLayer(layer, allowAll: false);
        return _state == null ? Array.Empty<AnimatorClipInfo>() : new[] { new AnimatorClipInfo(_state.Clip, 1f) };
    }

    /// <summary>Finds the animated transforms again (after the hierarchy below the animator changed).</summary>
    public void Rebind()
    {
        _bindings?.Clear();
        if (_state != null) _binding = BindingFor(_state.Clip);
    }

    protected internal override void OnEnable()
    {
        AnimatorSystem.For(EngineWorld.Require()).Add(this);
        if (_state == null && _controller != null) Enter(_controller.DefaultState, 0f, 0f);
    }

    protected internal override void OnDisable() => EngineWorld.Current?.Loop.GetSystem<AnimatorSystem>()?.Remove(this);

    internal void Advance(float deltaTime)
    {
        var state = _state;
        if (state == null) return;
        var from = _time;
        _time += (double)deltaTime * _speed * state.Speed;
        var weight = 1f;
        if (_fadeDuration > 0f)
        {
            _fadeElapsed += deltaTime * MathF.Abs(_speed);
            weight = _fadeElapsed / _fadeDuration;
            if (weight >= 1f)
            {
                weight = 1f;
                _fadeDuration = 0f;
            }
        }
        _binding?.Apply(SampleTime(state), weight);
        if (Live) FireEvents(state, from, _time);
    }

    private void Enter(AnimatorState state, float normalizedTime, float fadeDuration)
    {
        _state = state;
        _time = (double)normalizedTime * state.Clip.Length;
        _eventsIncludeStart = true;
        _playVersion++;
        _binding = BindingFor(state.Clip);
        _fadeElapsed = 0f;
        _fadeDuration = fadeDuration;
        if (fadeDuration > 0f) _binding.CaptureFromPose();
    }

    private float SampleTime(AnimatorState state)
    {
        double length = state.Clip.Length;
        if (!state.Loop) return (float)Math.Clamp(_time, 0.0, length);
        var t = _time % length;
        return (float)(t < 0 ? t + length : t);
    }

    private void FireEvents(AnimatorState state, double from, double to)
    {
        var includeStart = _eventsIncludeStart;
        _eventsIncludeStart = false;
        var events = state.Clip.EventArray;
        if (events.Length == 0 || to < from || (to == from && !includeStart)) return;
        var version = _playVersion;
        if (!state.Loop)
        {
            foreach (var e in events)
                if (Passed(e.Time, from, to, includeStart) && !Deliver(e, version)) return;
            return;
        }
        double length = state.Clip.Length;
        if (to - from > length)
        {
            // A frame longer than a loop still fires each event once.
            from = to - length;
            includeStart = false;
        }
        var lastLoop = (long)Math.Floor(to / length);
        for (var k = (long)Math.Floor(from / length); k <= lastLoop; k++)
        {
            foreach (var e in events)
                if (Passed(k * length + e.Time, from, to, includeStart) && !Deliver(e, version)) return;
        }
    }

    private static bool Passed(double t, double from, double to, bool includeStart) => (t > from || (includeStart && t == from)) && t <= to;

    /// <summary>Calls the event's receivers; false when a receiver changed the state or stopped the animator.</summary>
    private bool Deliver(AnimationEvent e, int version)
    {
        var components = Owner.Components;
        var received = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b == this) continue;
            var call = AnimationEventReceivers.Find(b.GetType(), e.FunctionName);
            if (call == null) continue;
            received = true;
            try
            {
                call(b, e);
            }
            catch (Exception ex) when (ex is not CallbackException)
            {
                EngineWorld.Require().ReportException(ex, $"{b.GetType().Name}.{e.FunctionName} (animation event) on '{Name}'");
            }
        }
        if (!received && (_reportedReceivers ??= new HashSet<string>(StringComparer.Ordinal)).Add(e.FunctionName))
            Warn($"Animation event '{e.FunctionName}' of clip '{_state?.Clip.Name}' on '{Name}' has no receiver");
        return version == _playVersion && Live;
    }

    private AnimatorState? Resolve(string stateName)
    {
        if (_controller == null)
        {
            if (!_reportedNoController) Warn($"Animator on '{Name}' has no controller: cannot play \"{stateName}\"");
            _reportedNoController = true;
            return null;
        }
        var state = _controller.FindState(stateName);
        if (state == null && _controller.FirstReportOfMissing(stateName))
            Warn($"Animator on '{Name}': controller '{_controller.Name}' has no state \"{stateName}\"");
        return state;
    }

    private ClipBinding BindingFor(AnimationClip clip)
    {
        _bindings ??= new Dictionary<AnimationClip, ClipBinding>(ReferenceEqualityComparer.Instance);
        if (!_bindings.TryGetValue(clip, out var binding))
        {
            binding = new ClipBinding(clip, Transform);
            _bindings.Add(clip, binding);
        }
        return binding;
    }

    private static void CheckLayer(int layer, bool allowAll)
    {
        if (layer == 0 || (allowAll && layer == -1)) return;
        throw new ArgumentOutOfRangeException(nameof(layer), layer, "Animators have one layer (0).");
    }

    private static void Warn(string message) => EngineWorld.Current?.Log.Write(LogLevel.Warning, message);
}
