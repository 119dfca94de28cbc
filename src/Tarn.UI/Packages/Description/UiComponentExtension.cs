namespace Tarn.UI;

/// <summary>The behaviour a component item adds to a plain component.</summary>
public enum UiComponentExtension
{
    None,
    Button,
    ProgressBar,
}
