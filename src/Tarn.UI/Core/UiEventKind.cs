namespace Tarn.UI;

/// <summary>Touch events the root dispatches.</summary>
internal enum UiEventKind
{
    TouchBegin,
    TouchMove,
    TouchEnd,
    Click,
}
