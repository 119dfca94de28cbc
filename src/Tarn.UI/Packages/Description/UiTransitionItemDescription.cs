namespace Tarn.UI;

/// <summary>
/// A keyframe: with <see cref="Value"/> it sets the property at <see cref="Time"/>; otherwise it tweens
/// from <see cref="From"/> to <see cref="To"/> over <see cref="Duration"/> starting at <see cref="Time"/>.
/// </summary>
public sealed class UiTransitionItemDescription
{
    /// <summary>Name of the child; empty for the component itself.</summary>
    public string Target = "";
    public UiProperty Property;
    public float Time;
    public float Duration;
    public EaseType Ease = EaseType.QuadOut;
    public float[] From;
    public float[] To;
    public float[] Value;
}
