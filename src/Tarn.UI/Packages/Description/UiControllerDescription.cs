/*
 * Plain data for a controller: its name, pages and selected page.
 */
namespace Tarn.UI;

public sealed class UiControllerDescription
{
    public string Name;
    public string[] Pages;
    public int Selected;
}
