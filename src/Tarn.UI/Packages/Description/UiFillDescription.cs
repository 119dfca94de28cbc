/*
 * Fill settings that UiObjectFactory copies onto an image or a loader's content image.
 */
namespace Tarn.UI;

public sealed class UiFillDescription
{
    public UiFillMethod Method;
    public int Origin;
    public bool Clockwise = true;
    public float Amount = 1f;
}
