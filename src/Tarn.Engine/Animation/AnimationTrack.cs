using System.Numerics;

namespace Tarn.Engine;

/// <summary>Keyframes of one property of one descendant transform, named by its path below the animator ("" = the animator's own object).</summary>
public sealed class AnimationTrack
{
    private readonly float[] _times;
    private readonly Vector3[] _values;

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
        var times = _times;
        var last = times.Length - 1;
        if (time <= times[0]) return _values[0];
        if (time >= times[last]) return _values[last];
        // Largest key at or before time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        if (Interpolation == AnimationInterpolation.Stepped) return _values[lo];
        var t = (time - times[lo]) / (times[hi] - times[lo]);
        return Vector3.Lerp(_values[lo], _values[hi], t);
    }
}
