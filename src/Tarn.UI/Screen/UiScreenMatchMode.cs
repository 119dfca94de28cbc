namespace Tarn.UI;

/// <summary>How the design resolution is scaled to the screen.</summary>
public enum UiScreenMatchMode
{
    /// <summary>Scale = the smaller of screen width / design width and screen height / design height: the whole design fits.</summary>
    MatchWidthOrHeight,
    /// <summary>Scale = screen width / design width.</summary>
    MatchWidth,
    /// <summary>Scale = screen height / design height.</summary>
    MatchHeight,
}
