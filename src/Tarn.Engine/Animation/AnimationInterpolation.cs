namespace Tarn.Engine;

public enum AnimationInterpolation
{
    Linear,
    /// <summary>Holds each key's value until the next key.</summary>
    Stepped,
}
