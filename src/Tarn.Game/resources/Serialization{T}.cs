namespace TarnCore;

/// <summary>Wraps a list so the engine's field-by-name JSON can write and read it at top level.</summary>
public sealed class Serialization<T>
{
    public List<T> target;

    public Serialization() => target = new List<T>();

    public Serialization(List<T> target) => this.target = target;

    public List<T> ToList() => target;
}
