namespace Tarn.UI;

/// <summary>A font the text fields name: its name and the backend's or engine's font object.</summary>
public sealed class UiFont
{
    public UiFont(string name, object native)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Native = native;
    }

    public string Name { get; }

    public object Native { get; }
}
