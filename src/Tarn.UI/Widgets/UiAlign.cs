/*
 * Horizontal choices for UiTextField.Align; a new field starts at Left, the zero value.
 */
namespace Tarn.UI;

public enum UiAlign
{
    Left,
    Center,
    Right,
}
