namespace Tarn.UI;

/// <summary>A package description that cannot be used, with the reason in fixed wording.</summary>
public sealed class UiPackageFormatException : Exception
{
    public UiPackageFormatException(string message) : base(message) { }

    public UiPackageFormatException(string message, Exception inner) : base(message, inner) { }
}
