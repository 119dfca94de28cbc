namespace Tarn.UI;

public sealed class UiTransitionDescription
{
    public string Name;
    /// <summary>Rounds a plain Play runs; -1 loops until stopped.</summary>
    public int Times = 1;
    /// <summary>Plays when the component is built.</summary>
    public bool AutoPlay;
    public List<UiTransitionItemDescription> Items = new();
}
