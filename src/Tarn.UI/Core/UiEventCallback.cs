namespace Tarn.UI;

/// <summary>A listener that wants the event's details.</summary>
public delegate void UiEventCallback(UiEventContext context);
