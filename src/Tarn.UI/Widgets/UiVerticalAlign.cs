/*
 * Vertical choices for UiTextField.VerticalAlign; a new field starts at Top, the zero value.
 */
namespace Tarn.UI;

public enum UiVerticalAlign
{
    Top,
    Middle,
    Bottom,
}
