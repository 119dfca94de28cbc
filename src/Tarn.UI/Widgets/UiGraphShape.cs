namespace Tarn.UI;

/// <summary>What a graph draws; an empty graph still takes touches (a touch area) and can host a scene object.</summary>
public enum UiGraphShape
{
    Empty,
    Rect,
}
