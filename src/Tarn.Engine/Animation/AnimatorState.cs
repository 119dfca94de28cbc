namespace Tarn.Engine;

/// <summary>A named state of a controller: the clip it plays, at what speed, looping or not.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, float speed = 1f, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "A state speed is a finite number.");
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Speed { get; }

    public bool Loop { get; }

    /// <summary>Seconds one pass takes at the state's speed.</summary>
    public float Length => Speed == 0f ? Clip.Length : Clip.Length / MathF.Abs(Speed);
}
