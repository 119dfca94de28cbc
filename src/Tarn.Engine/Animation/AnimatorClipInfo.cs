namespace Tarn.Engine;

/// <summary>A clip an animator's layer is playing, with its blend weight.</summary>
public readonly struct AnimatorClipInfo
{
    internal AnimatorClipInfo(AnimationClip clip, float weight)
    {
        Clip = clip;
        Weight = weight;
    }

    public AnimationClip Clip { get; }

    public float Weight { get; }
}
