namespace Tarn.UI;

/// <summary>How much of an image shows: the method, where the fill starts, its direction and the fraction 0 to 1.</summary>
public readonly record struct UiFill(UiFillMethod Method, int Origin, bool Clockwise, float Amount)
{
    public static readonly UiFill Full = new(UiFillMethod.None, 0, true, 1f);
}
