/*
 * Loader settings that UiObjectFactory copies to a loader child, address last.
 */
namespace Tarn.UI;

public sealed class UiLoaderDescription
{
    public string Url = "";
    public UiLoaderFill Fill;
    public UiAlign Align;
    public UiVerticalAlign VerticalAlign;
    public bool AutoSize;
}
