using System.Numerics;

namespace Tarn.Engine;

/// <summary>Keyframes of one property of one descendant transform, named by its path below the animator ("" = the animator's own object).</summary>
public sealed class AnimationTrack
{
    // Rotation keys close together blend as quaternions, computed once here instead of per frame.
    private const float QuaternionBlendLimit = 15f;

    private readonly float[] _times;
    private readonly Vector3[] _values;
    private readonly Quaternion[]? _rotations;
    private readonly bool[]? _quaternionSegment;

    /// <param name="times">Key times in seconds, in increasing order.</param>
    /// <param name="values">One value per key (for <see cref="AnimatedProperty.Active"/> only X counts).</param>
    public AnimationTrack(string path, AnimatedProperty property, AnimationInterpolation interpolation, float[] times, Vector3[] values)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        if (times.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(times));
        if (times.Length != values.Length) throw new ArgumentException("A track needs one value per key time.", nameof(values));
        for (var i = 1; i < times.Length; i++)
            if (!(times[i] > times[i - 1])) throw new ArgumentException($"Key times must increase (key {i}: {times[i]} after {times[i - 1]}).", nameof(times));
        Path = path ?? "";
        Property = property;
        Interpolation = property == AnimatedProperty.Active ? AnimationInterpolation.Stepped : interpolation;
        _times = (float[])times.Clone();
        _values = (Vector3[])values.Clone();
        if (property != AnimatedProperty.LocalEulerAngles) return;
        _rotations = new Quaternion[values.Length];
        _quaternionSegment = new bool[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            _rotations[i] = EulerMath.FromEuler(values[i]);
            if (i == 0) continue;
            var d = Vector3.Abs(values[i] - values[i - 1]);
            _quaternionSegment[i - 1] = MathF.Max(d.X, MathF.Max(d.Y, d.Z)) <= QuaternionBlendLimit;
        }
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public AnimationInterpolation Interpolation { get; }

    public int KeyCount => _times.Length;

    public float FirstTime => _times[0];

    public float LastTime => _times[^1];

    public float TimeAt(int key) => _times[key];

    public Vector3 ValueAt(int key) => _values[key];

    /// <summary>The value at <paramref name="time"/>; before the first key the first value, after the last the last.</summary>
    public Vector3 Sample(float time)
    {
        var lo = Locate(time, out var hi, out var t);
        return hi < 0 ? _values[lo] : Vector3.Lerp(_values[lo], _values[hi], t);
    }

    /// <summary>
    /// A rotation track's value as a rotation. Keys up to 15 degrees apart on every axis blend as
    /// quaternions; wider steps interpolate the angles per axis, so a 0 → 360 track still turns fully.
    /// </summary>
    public Quaternion SampleRotation(float time)
    {
        if (_rotations == null || _quaternionSegment == null) throw new InvalidOperationException("Only rotation tracks sample rotations.");
        var lo = Locate(time, out var hi, out var t);
        if (hi < 0) return _rotations[lo];
        return _quaternionSegment[lo]
            ? Quaternion.Lerp(_rotations[lo], _rotations[hi], t)
            : EulerMath.FromEuler(Vector3.Lerp(_values[lo], _values[hi], t));
    }

    /// <summary>The key at or before <paramref name="time"/>, and the next key with the fraction towards it (-1 when the value is held).</summary>
    private int Locate(float time, out int hi, out float t)
    {
        var times = _times;
        var last = times.Length - 1;
        hi = -1;
        t = 0f;
        if (time <= times[0]) return 0;
        if (time >= times[last]) return last;
        var lo = 0;
        var h = last;
        while (h - lo > 1)
        {
            var mid = (lo + h) >> 1;
            if (times[mid] <= time) lo = mid;
            else h = mid;
        }
        if (Interpolation == AnimationInterpolation.Stepped) return lo;
        hi = h;
        t = (time - times[lo]) / (times[h] - times[lo]);
        return lo;
    }
}
