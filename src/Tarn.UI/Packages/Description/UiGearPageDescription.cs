/*
 * One page's values within a gear; null fields carry no value.
 */
namespace Tarn.UI;

public sealed class UiGearPageDescription
{
    public int Page;
    public float[] Pos;
    public float[] Size;
    public float[] Scale;
    public float? Rotation;
    public float? Alpha;
}
