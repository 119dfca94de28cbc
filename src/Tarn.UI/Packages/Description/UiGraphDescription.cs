/*
 * Graph settings copied to a graph child, whose fill colour comes separately.
 */
namespace Tarn.UI;

public sealed class UiGraphDescription
{
    public UiGraphShape Shape = UiGraphShape.Rect;
    public float LineSize;
    public string LineColor;
}
