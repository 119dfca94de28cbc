using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// One clip's tracks resolved to the transforms of one animator, found once by path. Holds the pose
/// captured when a cross-fade to the clip starts, so fading allocates nothing per frame.
/// </summary>
internal sealed class ClipBinding
{
    private readonly AnimationTrack[] _tracks;
    // A track whose path names no object animates nothing.
    private readonly Transform?[] _targets;
    private readonly Vector3[] _fromVector;
    private readonly Quaternion[] _fromRotation;

    public ClipBinding(AnimationClip clip, Transform root)
    {
        _tracks = clip.TrackArray;
        _targets = new Transform?[_tracks.Length];
        _fromVector = new Vector3[_tracks.Length];
        _fromRotation = new Quaternion[_tracks.Length];
        for (var i = 0; i < _tracks.Length; i++)
            _targets[i] = _tracks[i].Path.Length == 0 ? root : root.Find(_tracks[i].Path);
    }

    /// <summary>Captures the current local values of every bound property: the start of a cross-fade.</summary>
    public void CaptureFromPose()
    {
        for (var i = 0; i < _tracks.Length; i++)
        {
            var t = _targets[i];
            if (t == null || t.IsDestroyed) continue;
            switch (_tracks[i].Property)
            {
                case AnimatedProperty.LocalPosition: _fromVector[i] = t.LocalPosition; break;
                case AnimatedProperty.LocalEulerAngles: _fromRotation[i] = t.LocalRotation; break;
                case AnimatedProperty.LocalScale: _fromVector[i] = t.LocalScale; break;
            }
        }
    }

    /// <summary>Applies the clip at <paramref name="time"/>, blended from the captured pose by <paramref name="weight"/> (1 = clip only).</summary>
    public void Apply(float time, float weight)
    {
        var blend = weight < 1f;
        for (var i = 0; i < _tracks.Length; i++)
        {
            var t = _targets[i];
            if (t == null || t.IsDestroyed) continue;
            var track = _tracks[i];
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition:
                    var p = track.Sample(time);
                    t.LocalPosition = blend ? Vector3.Lerp(_fromVector[i], p, weight) : p;
                    break;
                case AnimatedProperty.LocalEulerAngles:
                    var q = track.SampleRotation(time);
                    t.LocalRotation = blend ? Quaternion.Slerp(_fromRotation[i], q, weight) : q;
                    break;
                case AnimatedProperty.LocalScale:
                    var s = track.Sample(time);
                    t.LocalScale = blend ? Vector3.Lerp(_fromVector[i], s, weight) : s;
                    break;
                default:
                    t.Owner.SetActive(track.Sample(time).X >= 0.5f);
                    break;
            }
        }
    }
}
