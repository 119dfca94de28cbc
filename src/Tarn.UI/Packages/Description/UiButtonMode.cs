namespace Tarn.UI;

public enum UiButtonMode
{
    /// <summary>Pressed while held.</summary>
    Common,
    /// <summary>Each click toggles the selected state.</summary>
    Check,
}
